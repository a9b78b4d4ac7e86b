/*
 * Pins the numbers behind the enumerations and the starting values of the configuration, so that
 * renumbering, renaming, adding or removing a member fails a test. Each enumeration is written out
 * as NAME=value pairs and compared with one expected string.
 */
namespace CoilArena.Tests.Foundation;

public sealed class DefinesTests
{
    // The numbers index template lists, pick physics layers and travel in remote texts.
    [Theory]
    [InlineData(typeof(HeadStyle), "CLAW01=0 CLAW02=1 CLAW03=2 CLAW04=3 GUN=4")]
    [InlineData(typeof(BodyStyle), "NORMAL=0 SPIKE_01=1 GUN=2 SPIKE_02=3 FOOD=4")]
    [InlineData(typeof(CollectibleType), "HEAD=0 BODY=1 FOOD=2")]
    [InlineData(typeof(CollisionType), "BODY=8 CLAW=9 BULLET=10 SKELETON=11 COLLECTIBLE=12 CHOCOLATE=13 ZONE=14")]
    [InlineData(typeof(QuestType), "COLLECT_HEAD=0 COLLECT_BODY=1 DESTROY_HEAD=2 DESTROY_BODY=3")]
    [InlineData(typeof(EmojiType), "ANGRY=0 TEETH=1 COOL=2 CRY=3 DISAPPOINTED=4 DROOL=5 KISS=6 LAUNCH_CRY=7 POOP=8 PUKE=9 EVIL_LAUNCH=10 SCARE=11")]
    [InlineData(typeof(AdsRewardType), "Head=0 Revive=1 DoubleCoins=2")] // the result screens' video comes after the two that stored data and analytics know
    public void EnumerationValuesAreFixed(Type type, string expected)
    {
        // The cast below unboxes to int, which throws for an enumeration of any other underlying
        // type.
        Assert.Equal(typeof(int), Enum.GetUnderlyingType(type));
        // GetValues sorts by value, so the expected strings follow the numbers, not the order of
        // declaration.
        var actual = string.Join(" ", Enum.GetValues(type).Cast<object>().Select(v => $"{Enum.GetName(type, v)}={(int)v}"));
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void ConfigurationStartsWithItsDefaults()
    {
        Assert.Equal(0.3f, Config.BODY_DISTANCE);
        // A new instance is used because Config.Remote is shared and other tests replace it.
        var fresh = new RemoteGameConfig();
        Assert.Equal(30f, fresh.Ads.DelayBetweenFS);
        Assert.Equal(0, fresh.Player.HeadStyle);
        Assert.Empty(fresh.Player.BodyStyle);
        Assert.Equal(("Player", "Enemy", "Collectible"), (Tag.PLAYER, Tag.ENEMY, Tag.COLLECTIBLE));
    }
}
