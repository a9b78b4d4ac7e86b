/*
 * Checks when the player shows an emoji, and which one, by running a full match harness and
 * reading Player.LastEmoji. Damage, death and nearby enemies trigger it, and a five-second
 * cool-down gates the damage emoji. Tests must therefore run the clock past that wait before the
 * event they study, because a fresh match starts inside it.
 */
using System.Numerics;

namespace CoilArena.Tests.Snakes;

public class EmojiTests
{
    private static readonly EmojiType[] Sad = { EmojiType.ANGRY, EmojiType.CRY, EmojiType.DISAPPOINTED, EmojiType.PUKE };
    private static readonly EmojiType[] Troll = { EmojiType.DROOL, EmojiType.LAUNCH_CRY, EmojiType.KISS, EmojiType.EVIL_LAUNCH };

    /// <summary>
    /// Two hits are needed because the segment has two hit points. Completing the tween on its
    /// material ends the flash at once, so the second hit counts without any game time passing.
    /// </summary>
    private static void ExplodeOwnSegment(MatchHarness h)
    {
        var b = h.Player.Bodies[0].GetComponent<Body>()!;
        var material = b.Model.GetComponentInChildren<SkinnedMeshRenderer>()!.Material;
        for (int i = 0; i < 2; i++)
        {
            b.Hurt(1);
            h.Engine.Tweens.Kill(material, complete: true);
        }
        Assert.True(b.IsDead());
    }

    [Fact]
    public void Own_explosions_raise_one_hurt_each_and_enemy_explosions_none()
    {
        var h = new MatchHarness();
        int hurts = 0;
        Player.OnHurt.Subscribe(() => hurts++);
        Head.OnExploded.Raise(Tag.ENEMY, HeadStyle.CLAW01);
        Body.OnExploded.Raise(Tag.ENEMY, BodyStyle.NORMAL);
        Assert.Equal(0, hurts);
        ExplodeOwnSegment(h);
        Assert.Equal(1, hurts);
        Head.OnExploded.Raise(Tag.PLAYER, HeadStyle.CLAW01);
        Assert.Equal(2, hurts);
    }

    [Theory]
    [InlineData(2f, false)]
    [InlineData(6f, true)]
    public void The_cool_down_keeps_emoji_five_seconds_apart(float after, bool plays)
    {
        var h = new MatchHarness();
        h.Run(after);
        ExplodeOwnSegment(h);
        if (plays) Assert.Contains(h.Player.LastEmoji!.Value, Sad);
        else Assert.Null(h.Player.LastEmoji);
    }

    [Fact]
    public void An_emoji_is_chosen_without_moving_the_simulations_draws()
    {
        var h = new MatchHarness();
        h.Run(6f);
        // The simulation's generator must keep its state while the death emoji is picked, or
        // showing an emoji would change later random outcomes of the same seed.
        var before = ((SeededRandom)h.Engine.Random).State;
        h.Player.Dead();
        Assert.NotNull(h.Player.LastEmoji);
        Assert.Equal(before, ((SeededRandom)h.Engine.Random).State);
    }

    [Fact]
    public void Death_always_plays_the_poop()
    {
        var h = new MatchHarness();
        h.Run(6f);
        ExplodeOwnSegment(h);
        // One second after the segment's emoji the cool-down is still running, so POOP appearing
        // here shows that death does not wait for it.
        h.Run(1f);
        h.Player.Dead();
        Assert.Equal(EmojiType.POOP, h.Player.LastEmoji);
    }

    [Theory]
    [InlineData(4, 2, 2.5f, 0, "troll")]
    [InlineData(4, 8, 2.5f, 0, "scare")]
    [InlineData(4, 5, 2.5f, 0, "none")]
    [InlineData(4, 2, 3.0f, 0, "none")]
    [InlineData(4, 8, 2.5f, 5, "troll")]
    [InlineData(2, 1, 2.5f, 0, "troll")]
    [InlineData(2, 2, 2.5f, 0, "none")]
    [InlineData(2, 3, 2.5f, 0, "none")]
    [InlineData(2, 4, 2.5f, 0, "scare")]
    public void Close_enemies_are_weak_frightening_or_neither(int playerLength, int enemyLength, float distance, int deadSegments, string expected)
    {
        var h = new MatchHarness();
        // Only the enemy under test may be near: park the map's own enemies as dead remains.
        foreach (var e in h.Enemies)
        {
            PlayerTests.Kill(e.Head);
            foreach (var b in e.BodyObjects) PlayerTests.Kill(b.GetComponent<Body>()!);
        }
        while (h.Player.Bodies.Count < playerLength) GrowthTests.Pick(h, CollectibleType.BODY, (int)BodyStyle.FOOD);
        // Gets past the cool-down before the enemy exists, so the single step below can show an
        // emoji.
        h.Run(5.2f);
        var obj = Prefabs.Enemy.Instantiate(h.MapRoot.Transform);
        var enemy = obj.GetComponent<Enemy>()!;
        enemy.AddHead(HeadStyle.CLAW01).Transform.Position = h.HeadPosition + new Vector3(distance, 0, 0);
        for (int i = 0; i < enemyLength; i++) enemy.AddBody(BodyStyle.NORMAL);
        // Dead segments change the verdict: eight against four gives scare, but with five of the
        // eight dead the result is troll.
        for (int i = 0; i < deadSegments; i++) PlayerTests.Kill(enemy.BodyObjects[i].GetComponent<Body>()!);
        h.Player.Init(); // keeps the cool-down; rebuilds the chain
        while (h.Player.Bodies.Count < playerLength) GrowthTests.Pick(h, CollectibleType.BODY, (int)BodyStyle.FOOD);
        h.Step();
        var last = h.Player.LastEmoji;
        // An unexpected emoji keeps its name in the result, so a failed case tells which one was
        // shown.
        string got = last == null ? "none" : last == EmojiType.SCARE ? "scare" : Troll.Contains(last.Value) ? "troll" : $"other {last}";
        Assert.Equal(expected, got);
    }
}
