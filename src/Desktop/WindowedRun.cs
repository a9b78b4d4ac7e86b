using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace CoilArena.Desktop;

/// <summary>
/// The windowed frame loop around an engine. One frame, in this order: window keys (F3, F11, F12) →
/// input (pointer events to <see cref="PointerSink"/>, hover, <see cref="Steer"/>, user-interface actions) → the engine's step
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
    private readonly string? mCaptureFolder;
    private DateTime mShotTime;
    private int mStrayChecks;
    private bool mAppliedFullscreen;
    private readonly bool mFullscreenOption;

    /// <summary>Opens the window (the caller has checked for a display) and the audio device.</summary>
    /// <param name="captureFolder">The folder screenshots go to (the data folder); raylib's own F12 capture is steered
    /// there too and removed, so F12 leaves one file, the game's.</param>
    public WindowedRun(Engine engine, Options options, string? captureFolder = null) : this(options, captureFolder) => Attach(engine);

    /// <summary>Opens the window for an engine that is still starting; <see cref="Attach"/> it before <see cref="Run"/>.</summary>
    public WindowedRun(Options options, string? captureFolder)
    {
        mCaptureFolder = captureFolder;
        mFullscreenOption = options.Fullscreen;
        mReportFps = options.ReportFps;
        mFrameLimit = options.Frames;
        mScreenshotPath = options.Screenshot;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var glyphs = Painter2D.RasteriseFontAsync();
        mWindow = GameWindow.Open(options.Width, options.Height, options.Fullscreen, captureFolder);
        mPainter = new Painter2D(glyphs);
        Scene = new SceneRenderer();
        Audio = new SynthAudio { Listener = () => Scene.Camera.Focus };
    }

    public void Attach(Engine engine)
    {
        mEngine = engine;
        engine.Audio = Audio;
        // The window opened fullscreen for --fullscreen (this run only); otherwise the stored choice applies.
        mAppliedFullscreen = mFullscreenOption ? engine.Settings.Current.Fullscreen : !engine.Settings.Current.Fullscreen;
        Apply(engine.Settings.Current);
        engine.Settings.Changed.Subscribe(Apply);
    }

    /// <summary>Applies the desktop settings live: volume, fullscreen, vertical sync, the statistics overlay. The
    /// window follows the fullscreen setting when the setting changes, so a run's --fullscreen holds until then.</summary>
    private void Apply(DesktopSettings s)
    {
        if (s.Fullscreen != mAppliedFullscreen)
        {
            mAppliedFullscreen = s.Fullscreen;
            mWindow.IsFullscreen = s.Fullscreen;
        }
        // The device's volume carries the master volume and its mute for effects and music alike; the music has its
        // own level and mute on top.
        Audio.MasterVolume = s.EffectiveVolume;
        Audio.MusicVolume = s.MusicVolume;
        Audio.MusicMuted = s.MusicMute;
        // The frame-rate report measures the game uncapped, so it never waits for the display.
        mWindow.VSync = s.VSync && !mReportFps;
        Stats.Visible = s.FrameStats;
    }

    public SceneRenderer Scene { get; }
    public SynthAudio Audio { get; }

    /// <summary>True while the window is minimised or has lost the focus it had (the application pause).</summary>
    public bool IsAway { get; private set; }
    public InputRouter Input { get; } = new();
    public FrameStats Stats { get; } = new();

    /// <summary>What the camera follows, in game space (the player's head); null keeps the last focus.</summary>
    public Func<Vector3?>? CameraTarget { get => Scene.Camera.Target; set => Scene.Camera.Target = value; }

    /// <summary>Draws the user interface after the 3D pass, every frame.</summary>
    public IUiPainter? UiPainter { get; set; }

    public IPointerSink? PointerSink { get => Input.PointerSink; set => Input.PointerSink = value; }

    /// <summary>Called for each user-interface action (keys, gamepad buttons) of the frame.</summary>
    public Action<Host.Ui.UiAction>? UiAction { get => Input.Action; set => Input.Action = value; }

    /// <summary>Called with the mouse position in each frame it moved.</summary>
    public Action<Vector2>? Hover { get => Input.Hover; set => Input.Hover = value; }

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

    /// <summary>Runs until the window closes or the frame limit is reached; returns the exit code.</summary>
    public int Run()
    {
        DrawUnseenFrames();
        mWindow.Show();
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
                IsAway = away;
                Pause?.Invoke(away);
            }
            // Through the settings, so the choice is kept and the Settings popup shows it.
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) ToggleFullscreen();
            if (Raylib.IsKeyPressed(KeyboardKey.F3)) mEngine.ChangeSettings(s => s.FrameStats = !Stats.Visible);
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
            Audio.Update(dt);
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
            Stats.Draw(mPainter, mEngine, Scene.Counts, w, h);
            long t2 = clock.ElapsedTicks;
            long a2 = GC.GetAllocatedBytesForCurrentThread();

            if (shoot && mCaptureFolder != null)
            {
                mShotTime = DateTime.UtcNow.AddSeconds(-1);
                mStrayChecks = 2;
                Screenshot.SaveInto(() => mCaptureFolder);
            }
            frames++;
            bool last_ = mFrameLimit is int limit && frames >= limit;
            if (last_ && mScreenshotPath != null && !Screenshot.Save(mScreenshotPath))
            {
                Console.Error.WriteLine($"coilarena: --screenshot: could not write '{mScreenshotPath}'");
                exit = 1;
            }
            Raylib.EndDrawing();
            // raylib captures F12 on its own while presenting (this frame or the next): keep the game's file only.
            if (mStrayChecks > 0 && mCaptureFolder != null)
            {
                mStrayChecks--;
                Screenshot.RemoveLibraryCaptures(mCaptureFolder, mShotTime);
            }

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
        // Closing the window or the game's Quit button, like the end of a run, is the application quit.
        if (Quit != null) Quit();
        else mEngine.Quit();
        if (mReportFps)
        {
            Console.WriteLine(Stats.ReportJson(mWindow.Width, mWindow.Height));
            Console.WriteLine(Phases.ReportJson());
        }
        return exit;
    }

    /// <summary>
    /// Frames drawn while the window is still hidden, before the game has a scene or a step: the graphics driver's
    /// first present, its first use of the lit shader (the renderer's first warm-up pass) and the first text cost
    /// tens of milliseconds once, which would otherwise fall on the first frame the player sees. Needs no
    /// engine, so it can run while the game still starts on a worker; <see cref="Run"/> draws them if not yet done.
    /// </summary>
    public void DrawUnseenFrames()
    {
        if (!mWindow.IsHidden) return;
        int w = mWindow.Width, h = mWindow.Height;
        // The first present and the first warm-up pass (the first use of the lit shader) are the dear ones; the
        // other passes fit in the splash's first frames, and the launch does not wait for them.
        while (Scene.WarmUpPassesDrawn < 1)
        {
            Raylib.BeginDrawing();
            Scene.DrawWarmUpOnly(w, h);
            mPainter.Text(GameWindow.TITLE, 0, 0, 24, Color4.Black);
            Raylib.EndDrawing();
        }
    }

    private void ToggleFullscreen()
    {
        bool wanted = !mWindow.IsFullscreen;
        // Only this run's --fullscreen differs from the stored choice: going back to it changes no setting.
        if (wanted == mEngine.Settings.Current.Fullscreen) mWindow.IsFullscreen = wanted;
        else mEngine.ChangeSettings(s => s.Fullscreen = wanted);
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
