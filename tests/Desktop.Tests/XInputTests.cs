using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace CoilArena.Tests;

/// <summary>Runs only where a virtual display can be started and driven; otherwise reported as skipped with the reason.</summary>
public sealed class XDisplayFactAttribute : FactAttribute
{
    public XDisplayFactAttribute()
    {
        var missing = new List<string>();
        if (XTools.Find("Xvfb") == null) missing.Add("Xvfb");
        if (XTools.Find("xdotool") == null) missing.Add("xdotool");
        if (missing.Count > 0)
            Skip = $"needs {string.Join(" and ", missing)} on PATH (apt-get install -y xvfb xdotool; .ci/run installs them)";
    }
}

internal static class XTools
{
    public static string? Find(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var path = Path.Combine(dir, tool);
            if (File.Exists(path)) return path;
        }
        return null;
    }
}

/// <summary>
/// The built game under Xvfb, driven by real X pointer events from xdotool as a person would: Play, the
/// mission's OK, then a drag up on the joystick. The game's head trace in game.log shows whether the head moved.
/// </summary>
public sealed class XInputTests : IDisposable
{
    private XSession? mX;
    private XGame? mGame;
    private XGame G => mGame!;

    [XDisplayFact]
    public void DragUpOnTheJoystickMovesTheHeadForward()
    {
        mX = new XSession();
        mGame = new XGame(mX);
        G.Start();

        var play = G.WaitForUi("button ButtonPlay", XGame.StartTimeout);
        string window = G.FindWindow();

        // A click can fall between the menu's arrival and its first input frame: try again until the mission shows.
        (int X, int Y)? ok = null;
        for (int attempt = 0; attempt < 3 && ok == null; attempt++)
        {
            G.Click(window, play);
            ok = G.TryWaitForUi("button ButtonQuestOk", XGame.StepTimeout);
        }
        Assert.True(ok != null, "the mission popup never appeared after clicking Play" + G.Diagnostics());
        var stick = G.WaitForUi("joystick", XGame.StepTimeout);

        (float X, float Z) before = default, after = default;
        bool moved = false;
        for (int attempt = 0; attempt < 3 && !moved; attempt++)
        {
            G.Click(window, ok.Value);
            Thread.Sleep(500);
            // Untouched, the head stands still: two traces a second apart agree.
            var a = G.NextHead(XGame.StepTimeout);
            before = G.NextHead(XGame.StepTimeout);
            Assert.True(Math.Abs(before.X - a.X) < 0.01f && Math.Abs(before.Z - a.Z) < 0.01f,
                $"the head moved without input: {a} then {before}" + G.Diagnostics());

            G.Drag(window, stick, up: 80, holdMs: 2500, out after);
            moved = after.Z - before.Z > 1f;
        }
        Assert.True(moved, $"the head did not move forward under a drag up on the joystick: {before} -> {after}" + G.Diagnostics());
        Assert.True(Math.Abs(after.X - before.X) < after.Z - before.Z, $"the head went sideways: {before} -> {after}");
    }

    public void Dispose()
    {
        mX?.Dispose();
        mGame?.Dispose();
    }
}

/// <summary>
/// The built game on an <see cref="XSession"/>'s display, driven from outside with xdotool as a person would and
/// watched through its trace in game.log (see PlayerTrace). The data folder goes with it on dispose.
/// </summary>
internal sealed partial class XGame : IDisposable
{
    public static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(30);
    public static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(8);

    private readonly XSession mX;
    private readonly string mDataDir = Path.Combine(Path.GetTempPath(), "coilarena-xinput-" + Guid.NewGuid().ToString("N"));
    private Process? mGame;

    public XGame(XSession session) => mX = session;

    public string DataDir => mDataDir;
    public Process Game => mGame ?? throw new InvalidOperationException("the game was not started");

    [GeneratedRegex(@"player head at (-?[0-9.]+),(-?[0-9.]+)")]
    private static partial Regex HeadLine();

    [GeneratedRegex(@"(button \w+|joystick) at (-?[0-9]+),(-?[0-9]+)")]
    private static partial Regex UiLine();

    /// <summary>Starts the game at 1280x720 with the trace on, seed 1, its own data folder and <paramref name="extraArgs"/>.</summary>
    public void Start(params string[] extraArgs)
    {
        Directory.CreateDirectory(mDataDir);
        var env = new Dictionary<string, string> { [PlayerTrace.VARIABLE] = "1" };
        var args = new List<string> { "--data-dir", mDataDir, "--width", "1280", "--height", "720", "--seed", "1" };
        args.AddRange(extraArgs);
        mGame = mX.StartGame(args.ToArray(), env);
    }

    public string Tool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = mX.Display;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(10_000)) p.Kill();
        return output.Result;
    }

    public string FindWindow()
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < StepTimeout)
        {
            var ids = Tool("search", "--name", "^" + GameWindow.TITLE + "$").Split('\n', StringSplitOptions.RemoveEmptyEntries);
            if (ids.Length > 0) return ids[0].Trim();
            Thread.Sleep(200);
        }
        Assert.Fail("the game's window was not found" + Diagnostics());
        return "";
    }

    // A press and its release in one frame would be lost: hold the button for several frames.
    public void Click(string window, (int X, int Y) at)
    {
        Tool("mousemove", "--window", window, Num(at.X), Num(at.Y));
        Thread.Sleep(60);
        Tool("mousedown", "1");
        Thread.Sleep(120);
        Tool("mouseup", "1");
    }

    public void Drag(string window, (int X, int Y) from, int up, int holdMs, out (float X, float Z) head)
    {
        Tool("mousemove", "--window", window, Num(from.X), Num(from.Y));
        Thread.Sleep(60);
        Tool("mousedown", "1");
        Thread.Sleep(80);
        for (int k = 1; k <= 8; k++)
        {
            Tool("mousemove", "--window", window, Num(from.X), Num(from.Y - up * k / 8));
            Thread.Sleep(30);
        }
        Thread.Sleep(holdMs);
        head = NextHead(StepTimeout);
        Tool("mouseup", "1");
    }

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    public string[] LogLines()
    {
        var path = Path.Combine(mDataDir, "game.log");
        if (!File.Exists(path)) return Array.Empty<string>();
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n');
    }

    public (int X, int Y)? TryWaitForUi(string what, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            Assert.False(mGame!.HasExited, "the game exited early" + Diagnostics());
            foreach (var line in LogLines())
            {
                var m = UiLine().Match(line);
                if (m.Success && m.Groups[1].Value == what)
                    return (int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture));
            }
            Thread.Sleep(100);
        }
        return null;
    }

    public (int X, int Y) WaitForUi(string what, TimeSpan timeout) =>
        TryWaitForUi(what, timeout) ?? throw new Xunit.Sdk.XunitException($"'{what}' never appeared" + Diagnostics());

    // The first head trace written after this call.
    public (float X, float Z) NextHead(TimeSpan timeout)
    {
        int seen = HeadTraces().Count;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            var traces = HeadTraces();
            if (traces.Count > seen) return traces[^1];
            Thread.Sleep(100);
        }
        throw new Xunit.Sdk.XunitException("no new head trace in game.log" + Diagnostics());
    }

    public List<(float X, float Z)> HeadTraces()
    {
        var list = new List<(float, float)>();
        foreach (var line in LogLines())
        {
            var m = HeadLine().Match(line);
            if (m.Success)
                list.Add((float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture)));
        }
        return list;
    }

    public string Diagnostics()
    {
        var lines = LogLines();
        return "\ngame.log (last lines):\n" + string.Join("\n", lines[Math.Max(0, lines.Length - 25)..]);
    }

    /// <summary>Gives the window the keyboard: xdotool's keys then go to it as a person's would.</summary>
    public void FocusWindow(string window) => Tool("windowfocus", "--sync", window);

    /// <summary>Presses a key (an X key name: Return, Escape, Tab, shift+Tab, Down), held a few frames.</summary>
    public void Key(string key, int holdMs = 120)
    {
        var parts = key.Split('+');
        foreach (var k in parts) Tool("keydown", k);
        Thread.Sleep(holdMs);
        for (int i = parts.Length - 1; i >= 0; i--) Tool("keyup", parts[i]);
        Thread.Sleep(100);
    }

    /// <summary>How many whole lines game.log has now, to wait for what comes after.</summary>
    public int LogMark() => Math.Max(0, LogLines().Length - 1);   // the text after the last newline is still being written

    /// <summary>Waits for a game.log line holding <paramref name="text"/> past line <paramref name="fromLine"/>.</summary>
    public bool TryWaitForLog(string text, TimeSpan timeout, int fromLine = 0)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            var lines = LogLines();
            for (int i = Math.Min(fromLine, lines.Length); i < lines.Length; i++)
                if (lines[i].Contains(text, StringComparison.Ordinal)) return true;
            if (mGame!.HasExited) return false;
            Thread.Sleep(100);
        }
        return false;
    }

    public void WaitForLog(string text, TimeSpan timeout, int fromLine = 0) =>
        Assert.True(TryWaitForLog(text, timeout, fromLine), $"'{text}' never appeared in game.log" + Diagnostics());

    public void Dispose()
    {
        try { Directory.Delete(mDataDir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>A virtual display of its own (Xvfb on the first free number) and the processes started on it; all end on dispose.</summary>
internal sealed class XSession : IDisposable
{
    private readonly List<Process> mProcesses = new();

    public XSession()
    {
        Process? xvfb = null;
        for (int n = 90; n < 160 && xvfb == null; n++)
        {
            // A lock whose server is gone (killed outright) is stale: Xvfb takes such a number over by itself.
            if (LockHolder(n) is int holder && Alive(holder)) continue;
            var display = ":" + n.ToString(CultureInfo.InvariantCulture);
            var started = Start("Xvfb", new[] { display, "-screen", "0", "1600x900x24", "-nolisten", "tcp" }, null);
            var clock = Stopwatch.StartNew();
            // Up when the lock names this server; another one that won the number makes this one exit.
            while (!started.HasExited && LockHolder(n) != started.Id && clock.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(50);
            if (!started.HasExited && LockHolder(n) == started.Id)
            {
                xvfb = started;
                Display = display;
            }
        }
        Assert.True(xvfb != null, "no free X display between :90 and :159");
        mXvfb = xvfb;
    }

    private readonly Process? mXvfb;

    private static int? LockHolder(int n)
    {
        try
        {
            var text = File.ReadAllText($"/tmp/.X{n}-lock").Trim();
            return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int pid) ? pid : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    private static bool Alive(int pid)
    {
        try { return !Process.GetProcessById(pid).HasExited; }
        catch (ArgumentException) { return false; }
    }

    public string Display { get; } = "";

    /// <summary>The built game on this display.</summary>
    public Process StartGame(string[] args, Dictionary<string, string>? env = null)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "coilarena.dll");
        Assert.True(File.Exists(dll), $"the built game is missing: {dll}");
        var all = new Dictionary<string, string>(env ?? new()) { ["DISPLAY"] = Display };
        return Start("dotnet", new[] { dll }.Concat(args).ToArray(), all);
    }

    public Process Start(string file, string[] args, Dictionary<string, string>? env)
    {
        var psi = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        var p = Process.Start(psi) ?? throw new InvalidOperationException($"could not start {file}");
        mProcesses.Add(p);
        // Drain both pipes so a chatty child never blocks on a full one.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    public void Dispose()
    {
        // The game first, the display last; the server is asked to end, so it takes its lock file and socket along.
        for (int i = mProcesses.Count - 1; i >= 0; i--)
        {
            var p = mProcesses[i];
            try
            {
                if (!p.HasExited && p == mXvfb && QuitTests.SendSignal(p.Id, 15) == 0) p.WaitForExit(3000);
                if (!p.HasExited) p.Kill(entireProcessTree: true);
                p.WaitForExit(5000);
            }
            catch (InvalidOperationException) { }
            p.Dispose();
        }
    }
}
