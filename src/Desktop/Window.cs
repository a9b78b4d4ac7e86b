using Raylib_cs;

namespace CoilArena.Desktop;

/// <summary>
/// The native window. Opening one without a display would crash the process in native code, beyond
/// anything .NET can catch, so <see cref="FindDisplay"/> must be asked first.
/// </summary>
public sealed class GameWindow : IDisposable
{
    public const string TITLE = "Coil Arena";

    public const string NO_DISPLAY_MESSAGE =
        "coilarena: no display found (neither DISPLAY nor WAYLAND_DISPLAY is set). " +
        "Run with --headless for a run without a window, or start a virtual display, e.g. " +
        "xvfb-run -a dotnet run --project src/Desktop -c Release -- [options]";

    private bool mOpen;

    /// <summary>The display the window would open on, or null when there is none.</summary>
    public static string? FindDisplay(Func<string, string?> environment)
    {
        var x = environment("DISPLAY");
        if (!string.IsNullOrWhiteSpace(x)) return x;
        var w = environment("WAYLAND_DISPLAY");
        return string.IsNullOrWhiteSpace(w) ? null : w;
    }

    /// <summary>Opens a resizable window; vertical sync and the frame cap are set afterwards (<see cref="VSync"/>, <see cref="ApplyTargetFrameRate"/>).</summary>
    /// <param name="captureFolder">Where raylib's own F12 capture lands: the library takes the working directory
    /// of the moment the window opens, so the window opens from this folder and the working directory is put back.</param>
    public static GameWindow Open(int width, int height, bool fullscreen, string? captureFolder = null)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Hidden until the first frame is drawn (see Show): that frame's one-time costs, the graphics driver's first
        // present and the first text, are paid before the player sees anything.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        string working = Environment.CurrentDirectory;
        if (captureFolder != null && Directory.Exists(captureFolder)) Environment.CurrentDirectory = captureFolder;
        try
        {
            Raylib.InitWindow(width, height, TITLE);
        }
        finally
        {
            Environment.CurrentDirectory = working;
        }
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened.");
        Raylib.SetWindowMinSize(320, 240);
        // Escape belongs to the game (pause), not to raylib's quit.
        Raylib.SetExitKey(KeyboardKey.Null);
        return new GameWindow { mOpen = true, mHidden = true, mFullscreenOnShow = fullscreen };
    }

    private bool mHidden;
    private bool mFullscreenOnShow; // what fullscreen was asked for while hidden: a hidden window cannot take it

    public bool IsHidden => mHidden;

    /// <summary>Shows the window, once, going fullscreen then if that was asked for while it was hidden.</summary>
    public void Show()
    {
        if (!mHidden) return;
        mHidden = false;
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        if (mFullscreenOnShow) ToggleFullscreen();
    }

    public bool ShouldClose => Raylib.WindowShouldClose();
    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();

    /// <summary>Holds the game's requested rate, 60 when it asks for none; 0 lets frames run uncapped.</summary>
    public static int TargetFrameRateFor(int requested) => requested > 0 ? requested : 60;

    public void ApplyTargetFrameRate(int fps) => Raylib.SetTargetFPS(fps);

    public bool IsFullscreen
    {
        get => mHidden ? mFullscreenOnShow : Raylib.IsWindowFullscreen();
        set
        {
            if (value != IsFullscreen) ToggleFullscreen();
        }
    }

    /// <summary>
    /// Vertical sync: frames wait for the display where its driver honours it. The frame cap of
    /// <see cref="ApplyTargetFrameRate"/> stays on underneath, so a display without it still runs at the game's rate.
    /// </summary>
    public bool VSync
    {
        get => Raylib.IsWindowState(ConfigFlags.VSyncHint);
        set
        {
            if (value == VSync) return;
            if (value) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    public void ToggleFullscreen()
    {
        if (mHidden)
        {
            mFullscreenOnShow = !mFullscreenOnShow;
            return;
        }
        if (!Raylib.IsWindowFullscreen())
        {
            int monitor = Raylib.GetCurrentMonitor();
            mWindowedWidth = Width;
            mWindowedHeight = Height;
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            Raylib.ToggleFullscreen();
        }
        else
        {
            Raylib.ToggleFullscreen();
            Raylib.SetWindowSize(mWindowedWidth, mWindowedHeight);
        }
    }

    private int mWindowedWidth = 1280, mWindowedHeight = 720;

    public void Dispose()
    {
        if (!mOpen) return;
        mOpen = false;
        Raylib.CloseWindow();
    }
}
