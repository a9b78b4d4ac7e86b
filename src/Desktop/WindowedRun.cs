using System.Diagnostics;
using System.Numerics;
using CoilArena.Desktop.Audio;
using CoilArena.Desktop.Input;
using CoilArena.Desktop.Rendering;
using CoilArena.Host;
using Raylib_cs;

namespace CoilArena.Desktop;

/// <summary>
/// The windowed frame loop around an engine. One frame, in this order: window keys (F3, F11, F12) →
/// input (pointer events to <see cref="PointerSink"/>, <see cref="Steer"/>, Escape) → the engine's step
/// (its own order: posted actions, pointer dispatch, physics, components, routines, tweens, navigation,
/// destruction, scene loads) → the 3D scene → emoji faces → the UI hook → the statistics overlay →
/// screenshot → present.
/// </summary>
public sealed class WindowedRun : IDisposable
{
    private Engine mEngine = null!;
    private readonly GameWindow mWindow;
    private readonly Painter2D mPainter;
    private readonly bool mReportFps;
    private readonly int? mFrameLimit;
    private readonly string? mScreenshotPath;
    private int mAppliedFps = int.MinValue;

    /// <summary>Opens the window (the caller has checked for a display) and the audio device.</summary>
    public WindowedRun(Engine engine, Options options) : this(options) => Attach(engine);

    /// <summary>Opens the window for an engine that is still starting; <see cref="Attach"/> it before <see cref="Run"/>.</summary>
    public WindowedRun(Options options)
    {
        mReportFps = options.ReportFps;
        mFrameLimit = options.Frames;
        mScreenshotPath = options.Screenshot;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var glyphs = Painter2D.RasteriseFontAsync();
        mWindow = GameWindow.Open(options.Width, options.Height, options.Fullscreen);
        mPainter = new Painter2D(glyphs);
        Scene = new SceneRenderer();
        Audio = new SynthAudio { Listener = () => Scene.Camera.Focus };
    }

    public void Attach(Engine engine)
    {
        mEngine = engine;
        engine.Audio = Audio;
    }

    public SceneRenderer Scene { get; }
    public SynthAudio Audio { get; }
    public InputRouter Input { get; } = new();
    public FrameStats Stats { get; } = new();

    /// <summary>What the camera follows, in game space (the player's head); null keeps the last focus.</summary>
    public Func<Vector3?>? CameraTarget { get => Scene.Camera.Target; set => Scene.Camera.Target = value; }

    /// <summary>Draws the user interface after the 3D pass, every frame.</summary>
    public IUiPainter? UiPainter { get; set; }

    public IPointerSink? PointerSink { get => Input.PointerSink; set => Input.PointerSink = value; }

    /// <summary>Called once per press of Escape.</summary>
    public Action? Escape { get => Input.Escape; set => Input.Escape = value; }

    /// <summary>This frame's steering from keys and stick: x right, y forward, length at most 1.</summary>
    public Vector2 Steer => Input.Steer;

    /// <summary>Runs one frame of the game in place of the bare engine step (advertisements, bot, then the engine).</summary>
    public Action<float>? Stepper { get; set; }

    /// <summary>Which frames the frame-rate report counts (all when unset), e.g. only those of a match.</summary>
    public Func<bool>? MeasureWhen { get; set; }

    /// <summary>Which phase of the run a frame belongs to, for the per-phase report (all boot when unset).</summary>
    public Func<Phase>? PhaseOf { get; set; }

    /// <summary>Bytes the bot allocated in this frame's step; the stepper adds them so the report can keep them apart.</summary>
    public long BotBytes { get; set; }

    public PhaseStats Phases { get; } = new();

    /// <summary>Stopwatch ticks the stepper spent waiting on purpose this frame (for a reproducible run); not frame time.</summary>
    public long WaitTicks { get; set; }

    /// <summary>Ends the loop at the next frame when true (a signal, a Quit button).</summary>
    public Func<bool>? QuitRequested { get; set; }

    /// <summary>The application pause: true when the window loses its focus or is minimised, false when it is back.</summary>
    public Action<bool>? Pause { get; set; }

    /// <summary>The application quit, run once the loop has ended (the engine's quit when unset).</summary>
    public Action? Quit { get; set; }

    /// <summary>Ends the loop after a frame when it says so (the window stays open until disposed).</summary>
    public Func<bool>? Done { get; set; }

    /// <summary>Whether the loop ended because the player closed the window.</summary>
    public bool WindowClosed { get; private set; }

    /// <summary>The folder F12 saves screenshots into (the data folder).</summary>
    public Func<string>? ScreenshotFolder { get; set; }

    /// <summary>Runs until the window closes or the frame limit is reached; returns the exit code.</summary>
    public int Run()
    {
        var clock = Stopwatch.StartNew();
        long last = clock.ElapsedTicks;
        int frames = 0;
        int exit = 0;
        bool away = false, hadFocus = false;
        while (!mWindow.ShouldClose && QuitRequested?.Invoke() != true)
        {
            // Losing a focus it had, or being minimised: a window that never had the focus (no window manager
            // gives it) is not paused for that.
            bool focused = Raylib.IsWindowFocused();
            hadFocus |= focused;
            bool nowAway = Raylib.IsWindowMinimized() || (hadFocus && !focused);
            if (nowAway != away)
            {
                away = nowAway;
                Pause?.Invoke(away);
            }
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) mWindow.ToggleFullscreen();
            if (Raylib.IsKeyPressed(KeyboardKey.F3)) Stats.Visible = !Stats.Visible;
            bool shoot = Raylib.IsKeyPressed(KeyboardKey.F12);
            ApplyFrameRate();
            Input.Poll();

            // A fixed frame time (set for measurements) also reaches the bot, so a seed replays the same match.
            float dt = mEngine.Clock.FixedFrameTime ?? Math.Clamp(Raylib.GetFrameTime(), 0f, 0.1f);
            var phase = PhaseOf?.Invoke() ?? Phase.Boot;
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = clock.ElapsedTicks;
            BotBytes = 0;
            if (Stepper != null) Stepper(dt);
            else mEngine.Step(dt);
            long t1 = clock.ElapsedTicks;
            long a1 = GC.GetAllocatedBytesForCurrentThread();

            Raylib.BeginDrawing();
            int w = mWindow.Width, h = mWindow.Height;
            Scene.Draw(mEngine, dt, w, h);
            var emojis = Scene.Emojis;
            for (int i = 0; i < emojis.Count; i++)
            {
                var e = emojis[i];
                EmojiPainter.Paint(mPainter, e.Screen.X, e.Screen.Y, e.Radius, e.Variant, e.Alpha, e.Time);
            }
            UiPainter?.Paint(mPainter, w, h);
            Stats.Draw(mPainter, mEngine, Scene.Counts, h);
            long t2 = clock.ElapsedTicks;
            long a2 = GC.GetAllocatedBytesForCurrentThread();

            if (shoot && ScreenshotFolder != null) Screenshot.SaveInto(ScreenshotFolder);
            frames++;
            bool last_ = mFrameLimit is int limit && frames >= limit;
            if (last_ && mScreenshotPath != null && !Screenshot.Save(mScreenshotPath))
            {
                Console.Error.WriteLine($"coilarena: --screenshot: could not write '{mScreenshotPath}'");
                exit = 1;
            }
            Raylib.EndDrawing();

            long now = clock.ElapsedTicks;
            // Both clocks are the Stopwatch's, so its ticks subtract directly.
            long frameTicks = now - last - WaitTicks;
            if (mReportFps) Phases.Record(phase, Seconds(frameTicks), a1 - a0 - BotBytes, BotBytes, a2 - a1);
            Stats.Record(Seconds(frameTicks), Seconds(t1 - t0 - WaitTicks), Seconds(t2 - t1), Scene.Counts, MeasureWhen?.Invoke() ?? true);
            WaitTicks = 0;
            last = now;
            if (last_ || (Done?.Invoke() ?? false)) break;
        }
        WindowClosed = mWindow.ShouldClose;
        // Closing the window, like the end of a run, is the application quit.
        if (Quit != null) Quit();
        else mEngine.Quit();
        if (mReportFps)
        {
            Console.WriteLine(Stats.ReportJson(mWindow.Width, mWindow.Height));
            Console.WriteLine(Phases.ReportJson());
        }
        return exit;
    }

    private void ApplyFrameRate()
    {
        int fps = mReportFps ? 0 : GameWindow.TargetFrameRateFor(mEngine.Clock.TargetFrameRate);
        if (fps == mAppliedFps) return;
        mAppliedFps = fps;
        mWindow.ApplyTargetFrameRate(fps);
    }

    private static float Seconds(long ticks) => (float)(ticks / (double)Stopwatch.Frequency);

    public void Dispose()
    {
        if (mEngine != null) mEngine.Audio = null;
        Audio.Dispose();
        mPainter.Dispose();
        Scene.Dispose();
        mWindow.Dispose();
    }
}
