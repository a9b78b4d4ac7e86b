/*
 * Lets the bot's brain play four maps, each with its own seed, and writes its progress to the test
 * output for a person to read; no win or loss is asserted. The test builds the engine and scenes
 * itself, counts events through channel subscriptions, then repeats one cycle per frame: the brain
 * decides, the joystick channel carries the direction, the engine steps. A won map or a failed
 * quest ends the loop.
 */
using CoilArena.Desktop.Autoplay;
using CoilArena.Host;
using Defines;
using Xunit.Abstractions;

namespace CoilArena.Tests;

public class BotExperiment(ITestOutputHelper output)
{
    [Theory]
    [InlineData("Map001", 1)]
    [InlineData("Map002", 2)]
    [InlineData("Map003", 3)]
    [InlineData("Map004", 4)]
    public void Play(string mapName, int seed)
    {
        // Channels are process-wide, so subscribers left by an earlier test would otherwise react
        // to this match as well.
        ChannelBase.ClearAll();
        Config.Remote = new RemoteGameConfig();
        var engine = new Engine(seed);
        MatchObjects.Built? built = null;
        // The callback fills built, so the Main scene has to load before anything below uses it.
        // The map is then loaded additively, which keeps Main in place.
        engine.Scenes.Register("Main", _ => built = MatchObjects.Build());
        MapScene.RegisterAll(engine.Scenes);
        engine.Scenes.Load("Main");
        engine.Step(1 / 60f);
        engine.Scenes.Load(mapName, LoadMode.Additive);
        var mapRoot = engine.FindWithTag("Map")!;
        engine.Step(1 / 60f);
        Loading.OnLoaded.Raise(mapRoot);
        int won = 0, lost = 0, quests = 0;
        Map.OnMapFinish.Subscribe(() => won++);
        QuestMgr.OnCompleted.Subscribe((_, _) => quests++);
        QuestMgr.OnFailed.Subscribe((_, _) => lost++);
        int enemyParts = 0, ownParts = 0, hurtFrames = 0;
        // The tag decides whose part exploded; every tag other than ENEMY is counted as the
        // player's own.
        Head.OnExploded.Subscribe((t, _) => { if (t == Tag.ENEMY) enemyParts++; else ownParts++; });
        Body.OnExploded.Subscribe((t, _) => { if (t == Tag.ENEMY) enemyParts++; else ownParts++; });
        built!.GameMgr.Play();
        var brain = new BotBrain(new SeededRandom(seed));
        var map = mapRoot.GetComponent<Map>();
        int frame = 0;
        // The limit is 72,000 frames, 20 minutes of game time at 60 steps a second, so a match
        // that is never decided still ends.
        for (; frame < 60 * 60 * 20 && won == 0 && lost == 0; frame++)
        {
            var d = brain.Decide(engine, built.Player, map, built.Collectibles, 1 / 60f);
            Joystick.OnData.Raise(d.X, d.Y);
            engine.Step(1 / 60f);
            foreach (var eo in map!.Enemies) { var en = eo.GetComponent<Enemy>()!; foreach (var bo in en.BodyObjects) if (bo.GetComponent<Body>()!.IsHurt) hurtFrames++; if (en.Head.IsHurt) hurtFrames++; }
            // At 60 steps a second, 600 frames make a report every 10 seconds of game time, and
            // the 3,600 below make one every minute.
            if (frame % 600 == 0) output.WriteLine($"  t={frame/60} goal={brain.Goal} head={built.Player.GetHeadPosition()} enemyParts={enemyParts} ownParts={ownParts} hurtFrames={hurtFrames} state={built.Player.State} dir={d}");
            if (frame % 600 == 0 && brain.Goal == "pickup")
            {
                foreach (var pk in built.Collectibles.Collectibles)
                    if (pk.Transform.ChildCount > 0 && pk.Transform.GetChild(0).SceneObject.ActiveSelf)
                        output.WriteLine($"   pickup at {pk.Transform.Position} model={pk.Transform.GetChild(0).SceneObject.Name} head={built.Player.GetHeadPosition()} collected={pk.GetComponent<Collectible>()!.IsCollected()}");
            }
            if (frame % 3600 == 0)
                output.WriteLine($"t={frame / 60}s zone={built.Player.GetZone()} quests={quests} segs={built.Player.Bodies.Count} goal={brain.Goal} enemies={map!.Enemies.Count} live={map.Enemies.Count(e => !e.GetComponent<Enemy>()!.IsDead())}");
        }
        output.WriteLine($"end t={frame / 60}s won={won} lost={lost} quests={quests} zone={built.Player.GetZone()}");
    }
}
