using System.Numerics;
using CoilArena.Desktop.Audio;
using CoilArena.Desktop.Input;
using CoilArena.Desktop.Replay;
using CoilArena.Desktop.Rendering;
using CoilArena.Host;

namespace CoilArena.Desktop;

/// <summary>The windowed game: the host's scenes drawn by the renderer, the UI over them, input into the UI.</summary>
public static class GameRun
{
    public static int Run(Options o, QuitRequest? quit = null)
    {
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
        using var host = GameHost.Start(o, quit);
        using var window = new WindowedRun(host.Engine, o);
        using var sounds = new GameSounds(host, window.Audio) { AppPaused = () => window.IsAway };
        var ui = host.Engine.Ui;
        var bot = o.Autoplay ? new Autoplay.AutoplayBot(host) : null;
        var pointer = new UiPointerSink(host);
        window.PointerSink = pointer;
        window.UiPainter = new UiPainter(host);
        window.ScreenshotFolder = () => host.DataDir;
        window.CameraTarget = () => CameraFocus(host);
        window.Scene.Extras = scene => MarkPickups(host, scene);
        window.Escape = host.OpenPausePopup;
        window.QuitRequested = () => host.QuitRequested;
        window.Pause = host.ApplicationPause;
        window.Quit = host.Quit;
        window.Done = () => host.WatchReplayRequested && host.Recorder != null;
        // The frame-rate report is about play: splash, menu and result screens stay out of it.
        window.MeasureWhen = () => host.Flow?.CurrentView?.Name == "Ingame";
        var steer = new KeyboardSteer(host.Engine);
        window.Stepper = dt =>
        {
            ui.ScreenSize = new Vector2(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
            FollowRig(host, window.Scene.Camera);
            bot?.Update(dt);
            if (bot == null) steer.Steer(window.Steer);
            host.Step(dt);
            sounds.Update();
        };
        int exit = host.ExitCode(window.Run());
        if (window.WindowClosed || quit.Signal != 0 || host.Recorder is not { } recorder || !host.WatchReplayRequested) return (exit, null);
        return (exit, (recorder.Path, recorder.LastMatchStart, recorder.Screen));
    }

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
        camera.Pitch = MathF.Atan2(offset.Y, MathF.Sqrt(offset.X * offset.X + offset.Z * offset.Z)) * Rotation.Rad2Deg;
        camera.FieldOfView = rig.FieldOfView;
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

/// <summary>Window pointer events into the UI; a finished advertisement's close button takes them first.</summary>
public sealed class UiPointerSink(GameHost host) : IPointerSink
{
    public void OnPointer(Input.PointerPhase phase, float x, float y, int pointerId)
    {
        var ad = host.Ads.Current;
        if (ad != null)
        {
            if (phase == Input.PointerPhase.Release && AdOverlayPainter.CloseButton(host.Engine.Ui.ScreenSize).Contains(new Vector2(x, y))) host.CloseAd();
            return;
        }
        var p = phase switch
        {
            Input.PointerPhase.Press => Host.PointerPhase.Press,
            Input.PointerPhase.Release => Host.PointerPhase.Release,
            _ => Host.PointerPhase.Move,
        };
        host.Engine.Ui.QueuePointer(p, new Vector2(x, y), pointerId);
    }
}

