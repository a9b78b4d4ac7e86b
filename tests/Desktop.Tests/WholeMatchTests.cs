namespace CoilArena.Tests;

/// <summary>
/// One whole match on each shipped map, from boot and the loaded map to the win, played by the shipped bot through
/// pointer events alone, in fixed frames with a fixed seed. Everything on the way is the game's own: quests and their
/// counting, top-ups, drops and pickups, walls, the order of the zones, revives, the finish test and the win.
/// </summary>
public sealed class WholeMatchTests : IDisposable
{
    private readonly string mDir = Directory.CreateTempSubdirectory("coilarena-whole-").FullName;

    public void Dispose() => Directory.Delete(mDir, recursive: true);

    // A seed per map that the bot wins with; the failure message says how far it got.
    [Theory]
    [InlineData(0, 11)]
    [InlineData(1, 28)]
    [InlineData(2, 27)]
    [InlineData(3, 27)]
    public void The_bot_wins_a_whole_match_on_each_map(int stage, int seed)
    {
        StoredProfile.Write(mDir, new Profiles { Stage = stage });
        using var host = GameHost.Start(Options.Parse(new[] { "--headless", "--autoplay", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", mDir }));
        host.Engine.Clock.FixedFrameTime = HeadlessRun.FRAME;
        var bot = new AutoplayBot(host);
        var services = new HeadlessRun.ServiceWait();
        var zonesStarted = new List<int>();
        QuestMgr.OnStart.Subscribe((_, zone) => zonesStarted.Add(zone));
        // Twenty minutes of play is the most the bot gives any match.
        const int LIMIT = 60 * 60 * 22;
        int frame = 0;
        for (; frame < LIMIT && host.Matches == 0; frame++)
        {
            services.Await(GameScenes.LastMain?.Init);
            bot.Update(HeadlessRun.FRAME);
            host.Step(HeadlessRun.FRAME);
        }

        Assert.True(host.Wins == 1, $"no win on {host.MapName} after {frame} frames: quests started in zones [{string.Join(", ", zonesStarted)}], last goal '{bot.Goal}'");
        Assert.Equal(Loading.MapSceneName(stage), host.MapName);
        // Zone by zone in order, then the final area's quest, which ends with the match or plays on.
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, zonesStarted.Take(5));
        var map = GameMgr.Instance.CurrentMap!;
        Assert.Equal(Map.STATE.FINISH, map.State);
        Assert.All(map.Enemies, e => Assert.True(e.GetComponent<Enemy>()!.IsDead()));
        var player = host.Match!.Player;
        Assert.Equal(Player.STATE.WIN, player.State);
        Assert.Equal(4, player.GetZone());
    }
}
