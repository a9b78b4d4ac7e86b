using System.Numerics;

namespace CoilArena.Desktop;

/// <summary>The windowed game: the host's scenes drawn by the renderer, the UI over them, input into the UI.</summary>
public static class GameRun
{
    public static int Run(Options o, QuitRequest? quit = null)
    {
        // The splash shows for 2 s with little to do: time to compile what the menu and the match will run.
        JitWarmup.Start(GameJsonContext.WarmUp, typeof(GameHost).Assembly, typeof(Engine).Assembly, typeof(GameMgr).Assembly, typeof(Autoplay.AutoplayBot).Assembly);
        // A player watches every frame: the collector does its full collections in the background, not in a frame.
        System.Runtime.GCSettings.LatencyMode = System.Runtime.GCLatencyMode.SustainedLowLatency;
        quit ??= new QuitRequest();
        while (true)
        {
            var (exit, watch) = Play(o, quit);
            if (watch == null) return exit;
            // "Watch replay": the match just finished, from its start; afterwards the game starts again.
            var (path, start, size) = watch.Value;
            quit.Rearm();
            int replayExit = ReplayRun.Windowed(o.ForReplay(path, (int)size.X, (int)size.Y), start, quit, out bool closed);
            if (closed || quit.Signal != 0) return quit.ExitCode(replayExit);
            quit.Rearm();
        }
    }

    /// <summary>One run of the game in a window; when the player asks to watch the match just finished, the recording to play.</summary>
    private static (int Exit, (string Path, int StartFrame, Vector2 Screen)? Watch) Play(Options o, QuitRequest quit)
    {
        // Opening the window takes a good part of the launch: the host starts meanwhile, on a worker. The window
        // opens from the data folder for a moment (where raylib's own capture lands), so the folder is made first
        // and the host gets full paths, which that moment cannot move.
        var full = o.WithFullPaths();
        DataFolder.Prepare(full.DataDir!);
        var starting = Task.Run(() => GameHost.Start(full, quit));
        using var window = OpenWindow(o, full.DataDir!, starting);
        window.DrawUnseenFrames();
        using var host = starting.GetAwaiter().GetResult();
        window.Attach(host.Engine);
        using var sounds = new GameSounds(host, window.Audio) { AppPaused = () => window.IsAway };
        var ui = host.Engine.Ui;
        var bot = o.Autoplay ? new Autoplay.AutoplayBot(host) : null;
        var pointer = new UiPointerSink(host);
        window.PointerSink = pointer;
        window.UiPainter = new UiPainter(host);
        window.CameraTarget = () => CameraFocus(host);
        var mark = new PlayerMark();
        window.Scene.Player = () => MarkPlayer(host, mark);
        window.Scene.Extras = scene => MarkPickups(host, scene);
        window.UiAction = a => OnUiAction(host, a);
        window.Hover = at =>
        {
            if (host.Ads.Current == null) host.Hover(at);
        };
        window.QuitRequested = () => host.QuitRequested;
        window.Pause = host.ApplicationPause;
        window.Quit = host.Quit;
        // The frame-rate report is about play: splash, menu and result screens stay out of it.
        window.MeasureWhen = () => host.Flow?.CurrentView?.Name == "Ingame";
        // Someone watches this run: the boot and the first map load beneath the splash. A fixed step keeps the
        // headless boot, frame for frame, so that a seed plays the same match there.
        var splash = host.Engine.FindFirstComponent<Splash>();
        if (splash != null) splash.CoverBoot = !o.FixedStep;
        Func<Phase> phase = () => splash is { IsGone: false } ? Phase.Boot : PhaseOf(host);
        window.PhaseOf = phase;
        // A number of matches ends the run once the last one's result screen is left.
        Func<bool>? stop = null;
        if (o.Matches is int matches) stop = () => host.Matches >= matches && phase() != Phase.Result;
        DateTime? menuShown = null;
        if (o.ExitAtMenu) stop = () => (menuShown ??= phase() == Phase.Menu ? DateTime.UtcNow : null) != null;
        window.Done = () => host.WatchReplayRequested && host.Recorder != null || (stop?.Invoke() ?? false);
        if (o.FixedStep) host.Engine.Clock.FixedFrameTime = HeadlessRun.FRAME;
        var steer = new KeyboardSteer(host.Engine);
        // With a fixed step the boot also waits for the services' answers between frames, as a headless run does, so
        // the boot ends on the same frame and a seed plays the same match; the waits are left out of the frame times.
        var services = o.FixedStep ? new HeadlessRun.ServiceWait() : null;
        window.Stepper = dt =>
        {
            if (services != null)
            {
                long w0 = System.Diagnostics.Stopwatch.GetTimestamp();
                services.Await(GameScenes.LastMain?.Init);
                window.WaitTicks += System.Diagnostics.Stopwatch.GetTimestamp() - w0;
            }
            ui.ScreenSize = new Vector2(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
            FollowRig(host, window.Scene.Camera);
            // The bot plays as a player would: nothing of the menu beneath a covering splash is to be seen or pressed.
            if (bot != null && splash is not { CoverBoot: true, IsGone: false })
            {
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                bot.Update(dt);
                window.BotBytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            }
            if (bot == null) steer.Steer(window.Steer);
            host.Step(dt);
            sounds.Update();
        };
        int exit = host.ExitCode(window.Run());
        if (menuShown is DateTime at) Console.WriteLine(LaunchReport(at));
        if (window.WindowClosed || quit.Signal != 0 || host.Recorder is not { } recorder || !host.WatchReplayRequested) return (exit, null);
        return (exit, (recorder.Path, recorder.LastMatchStart, recorder.Screen));
    }

    private static WindowedRun OpenWindow(Options o, string captureFolder, Task<GameHost> starting)
    {
        try
        {
            return new WindowedRun(o, captureFolder);
        }
        catch
        {
            // No window, no game: the host is closed again, and a host that could not start says why first, as it
            // did when it started before the window.
            starting.GetAwaiter().GetResult().Dispose();
            throw;
        }
    }

    /// <summary>The player's snake to outline, during a match (the menu and result screens show it unmarked).</summary>
    private static PlayerMark? MarkPlayer(GameHost host, PlayerMark mark)
    {
        var match = host.Match;
        if (match == null || host.Flow?.CurrentView?.Name != "Ingame") return null;
        var player = match.Player;
        if (mark.Root != player.Transform)
        {
            mark.Root = player.Transform;
            mark.Head = player.Head.Transform;
            mark.Skipped.Clear();
            mark.Skipped.Add(player.ArrowHint.Transform);
            if (match.Quests.ObjectHint is { } hint) mark.Skipped.Add(hint.Transform);
        }
        return mark;
    }

    /// <summary>
    /// How long the launch took, from the process's start (as the system keeps it, to a hundredth of a second) to
    /// the frame that showed the menu; its wall-clock time lets a launcher outside measure from its own start too.
    /// </summary>
    private static string LaunchReport(DateTime now)
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        double ms = (now - self.StartTime.ToUniversalTime()).TotalMilliseconds;
        long unixMs = new DateTimeOffset(now).ToUnixTimeMilliseconds();
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{{\"launch_to_menu_ms\":{ms:0},\"menu_unix_ms\":{unixMs}}}");
    }

    /// <summary>The phase a player is in, read from the view on screen.</summary>
    public static Phase PhaseOf(GameHost host) => host.Flow?.CurrentView?.Name switch
    {
        "Loading" => Phase.Loading,
        "Menu" => Phase.Menu,
        "Ingame" => Phase.Match,
        "Win" or "Lose" => Phase.Result,
        _ => Phase.Boot,
    };

    private static Vector3? CameraFocus(GameHost host)
    {
        var rig = host.Match?.Camera;
        return rig?.Focus;
    }

    /// <summary>The camera rig's animated state sets how far and how steep the renderer's camera looks.</summary>
    internal static void FollowRig(GameHost host, FollowCamera camera)
    {
        var rig = host.Match?.Camera;
        if (rig == null) return;
        var offset = rig.Eye - rig.Focus;
        float distance = offset.Length();
        if (distance < 0.1f) return;
        camera.Distance = distance;
        camera.Pitch = MathF.Atan2(offset.Y, MathF.Sqrt(offset.X * offset.X + offset.Z * offset.Z)) * Rotation.RAD2_DEG;
        camera.FieldOfView = rig.FieldOfView;
    }

    /// <summary>
    /// Keys and gamepad buttons go to the focus of the user interface; over an advertisement, Back or Select closes it
    /// once its close button shows, as a click on that button would. Both go through the host so a recording holds them.
    /// </summary>
    public static void OnUiAction(GameHost host, UiAction action)
    {
        var ad = host.Ads.Current;
        if (ad != null)
        {
            if (action is UiAction.Back or UiAction.Select && ad.CanClose) host.CloseAd();
            return;
        }
        host.UiAction(action);
    }

    /// <summary>Every pickup still lying in the arena gets its floor marker.</summary>
    internal static void MarkPickups(GameHost host, SceneRenderer scene)
    {
        var pickups = host.Match?.Collectibles.Collectibles;
        if (pickups == null) return;
        for (int i = 0; i < pickups.Count; i++)
        {
            var o = pickups[i];
            if (!o.ActiveInHierarchy || o.GetComponent<Collectible>() is not { } c || c.IsCollected() || !HasShownModel(o.Transform)) continue;
            scene.AddFloorMarker(o.Transform.Position);
        }
    }

    private static bool HasShownModel(Transform t)
    {
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).SceneObject.ActiveSelf) return true;
        return false;
    }
}
