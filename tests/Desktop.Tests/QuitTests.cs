using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace CoilArena.Tests;

/// <summary>Every way the game ends is the application quit: the profile is written and a headless run reports.</summary>
public sealed class QuitTests : IDisposable
{
    private readonly TempFolder mTemp = new("coilarena-quit-");

    public void Dispose() => mTemp.Dispose();

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    internal static extern int SendSignal(int pid, int signal);

    private string GameLog
    {
        get
        {
            try
            {
                using var f = new FileStream(Path.Combine(mTemp.Path, "game.log"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                return new StreamReader(f).ReadToEnd();
            }
            catch (FileNotFoundException)
            {
                return "";
            }
        }
    }

    [Theory]
    [InlineData(15)]   // SIGTERM
    [InlineData(2)]    // SIGINT
    [InlineData(1)]    // SIGHUP
    public async Task A_signal_is_a_quit_the_profile_is_saved_the_summary_printed_and_the_exit_code_is_128_plus_it(int signal)
    {
        if (OperatingSystem.IsWindows()) return;
        string dll = Path.Combine(AppContext.BaseDirectory, "coilarena.dll");
        // A runner started in the background hands its children SIGINT ignored, and a process keeps an inherited
        // ignore; env puts the default back so the game is tested as a terminal would start it.
        var info = new ProcessStartInfo("env") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { $"--default-signal={signal}", "dotnet", dll, "--headless", "--autoplay", "--matches", "100000", "--seed", "18", "--data-dir", mTemp.Path })
            info.ArgumentList.Add(a);
        long started = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        using var game = Process.Start(info)!;
        var stderr = game.StandardError.ReadToEndAsync();
        var stdout = game.StandardOutput.ReadToEndAsync();
        try
        {
            // Two lost matches moved the stage on; nothing paused the game to save it. Seed 18's bot loses its first
            // two within seconds (most seeds now win one of them, and two losses would take longer than the wait).
            var wait = Stopwatch.StartNew();
            while (CountOf(GameLog, "Received the 'lose' game event.") < 2 && !game.HasExited && wait.Elapsed < TimeSpan.FromSeconds(90))
                Thread.Sleep(20);
            Assert.False(game.HasExited, "the game ended on its own");
            Assert.Equal(0, SendSignal(game.Id, signal));
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            await game.WaitForExitAsync(limit.Token);
        }
        finally
        {
            if (!game.HasExited) game.Kill();
        }

        Assert.Equal(128 + signal, game.ExitCode);
        string last = (await stdout).TrimEnd().Split('\n')[^1];
        using var summary = JsonDocument.Parse(last);
        int losses = summary.RootElement.GetProperty("losses").GetInt32();
        Assert.True(losses >= 2, last);
        Assert.DoesNotContain("Unhandled", await stderr);

        var profile = StoredProfile.Read(mTemp.Path);
        Assert.Equal(losses % Loading.MapCount, profile.Stage);
        Assert.InRange(profile.LastLogin, started, DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 1);   // stamped by the quit
    }

    private static int CountOf(string text, string what)
    {
        int n = 0;
        for (int i = text.IndexOf(what, StringComparison.Ordinal); i >= 0; i = text.IndexOf(what, i + what.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    [Fact]
    public void A_quit_asked_for_during_the_run_ends_it_at_the_next_frame_and_saves()
    {
        using var quit = new QuitRequest();
        var output = new StringWriter();
        var stdout = Console.Out;
        Console.SetOut(output);
        int code;
        try
        {
            // Asked before the first frame, as a signal during the start would.
            quit.Request(15);
            code = HeadlessRun.Run(Options.Parse(new[] { "--headless", "--frames", "100000", "--data-dir", mTemp.Path }), quit);
        }
        finally
        {
            Console.SetOut(stdout);
        }
        Assert.Equal(143, code);
        using var summary = JsonDocument.Parse(output.ToString().Trim().Split('\n')[^1]);
        Assert.Equal(0, summary.RootElement.GetProperty("frames").GetInt64());
    }

    [Fact]
    public void The_application_pause_saves_and_opens_the_pause_popup_over_a_match()
    {
        using (var host = GameHost.Start(Options.Parse(new[] { "--headless", "--autoplay", "--seed", "2", "--data-dir", mTemp.Path })))
        {
            host.Engine.Clock.FixedFrameTime = HeadlessRun.FRAME;
            var bot = new Autoplay.AutoplayBot(host);
            var services = new HeadlessRun.ServiceWait();
            for (int i = 0; i < 20_000 && host.Flow?.CurrentView?.Name != "Ingame"; i++)
            {
                services.Await(GameScenes.LastMain?.Init);
                bot.Update(HeadlessRun.FRAME);
                host.Step(HeadlessRun.FRAME);
            }
            Assert.Equal("Ingame", host.Flow?.CurrentView?.Name);
            // Let the quest popup that opens a match come and go.
            for (int i = 0; i < 20_000 && host.Flow!.FindPopup("Quest") is { IsShown: true }; i++)
            {
                bot.Update(HeadlessRun.FRAME);
                host.Step(HeadlessRun.FRAME);
            }
            ProfileMgr.Instance.Coin = 77;

            host.ApplicationPause(true);
            host.Step(HeadlessRun.FRAME);

            Assert.True(host.Flow!.FindPopup("Pause")!.IsShown);
            Assert.Equal(77, StoredProfile.Get(host.Engine.Store!).Coin);
            host.ApplicationPause(false);
            Assert.True(host.Flow!.FindPopup("Pause")!.IsShown);   // the player resumes, not the window
        }
    }
}
