using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace CoilArena.Tests;

/// <summary>
/// The real game process killed (SIGKILL) while it writes the profile, again and again: the store always
/// opens, passes SQLite's integrity check and holds a whole profile, the old one or a newer one.
/// </summary>
public sealed class CrashSafetyTests : IDisposable
{
    private const int WORKERS = 4;
    private const int KILLS_PER_WORKER = 6;
    private const int OLD_COIN = 4242;
    private const int OLD_LAST_LOGIN = 1;

    private readonly TempFolder mTemp = new("coilarena-crash-");
    private readonly ITestOutputHelper mOutput;

    public CrashSafetyTests(ITestOutputHelper output) => mOutput = output;

    public void Dispose() => mTemp.Dispose();

    [Fact]
    public async Task Killing_the_game_while_it_writes_the_profile_never_loses_it()
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "coilarena.dll");
        Assert.True(File.Exists(dll), $"the game is built beside the tests: {dll}");
        var outcomes = await Task.WhenAll(Enumerable.Range(0, WORKERS).Select(w => Task.Run(() => Worker(dll, w))));

        int caughtWriting = outcomes.Sum(o => o.JournalsLeft);
        int newer = outcomes.Sum(o => o.Newer);
        mOutput.WriteLine($"{WORKERS * KILLS_PER_WORKER} kills: {caughtWriting} inside a write (journal left behind), {newer} found a newer profile");
        Assert.True(newer > 0, "no run got as far as writing a profile");
        Assert.True(caughtWriting > 0, "no kill landed inside a write");
    }

    private (int JournalsLeft, int Newer) Worker(string dll, int worker)
    {
        string dir = Path.Combine(mTemp.Path, $"w{worker}");
        Directory.CreateDirectory(dir);
        string store = Path.Combine(dir, SqliteKeyValueStore.FILE_NAME);
        using (var s = SqliteKeyValueStore.Open(store))
            s.SetString("profiles", JsonUtil.ToJson(new Profiles { Coin = OLD_COIN, LastLogin = OLD_LAST_LOGIN }, GameJsonContext.Shared));

        var random = new Random(1000 + worker);
        int journals = 0, newer = 0;
        long lastSeen = OLD_LAST_LOGIN;
        for (int k = 0; k < KILLS_PER_WORKER; k++)
        {
            long started = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
            using var game = Start(dll, dir, seed: worker * 100 + k);
            try
            {
                // Once booted the game writes its profile on every frame (the first write needs the boot done).
                string log = Path.Combine(dir, "game.log");
                var wait = Stopwatch.StartNew();
                while (!Booted(log) && !game.HasExited && wait.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(5);
                Assert.False(game.HasExited, "the game ended on its own");
                Assert.True(Booted(log), "the game did not boot within 30 s");
                if (k % 2 == 0)
                {
                    Thread.Sleep(random.Next(0, 150)); // a random moment
                }
                else
                {
                    // Aimed: the moment a write is seen under way (its rollback journal beside the store).
                    wait.Restart();
                    while (!File.Exists(store + "-journal") && wait.Elapsed < TimeSpan.FromSeconds(2)) Thread.SpinWait(20);
                }
            }
            finally
            {
                game.Kill(); // SIGKILL, at once (no walk of the process tree first)
                game.WaitForExit();
            }

            if (File.Exists(store + "-journal")) journals++;
            var profile = Check(store);
            Assert.Equal(OLD_COIN, profile.Coin);
            // A run killed before its first write leaves the profile an earlier run wrote, which is whole too.
            if (profile.LastLogin != lastSeen)
            {
                Assert.InRange(profile.LastLogin, started - 1, DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 1);
                lastSeen = profile.LastLogin;
                newer++;
            }
        }
        return (journals, newer);
    }

    private static bool Booted(string log)
    {
        try
        {
            using var f = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(f).ReadToEnd().Contains("'init_completed'", StringComparison.Ordinal);
        }
        catch (FileNotFoundException)
        {
            return false;
        }
    }

    private static Process Start(string dll, string dir, int seed)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { dll, "--headless", "--autoplay", "--frames", "10000000", "--seed", seed.ToString(), "--data-dir", dir })
            info.ArgumentList.Add(a);
        info.Environment[HeadlessRun.PAUSE_EVERY_VARIABLE] = "1";
        var p = Process.Start(info)!;
        p.OutputDataReceived += static (_, _) => { };
        p.BeginOutputReadLine();
        return p;
    }

    /// <summary>Opens the store as the next start would and reads the profile; SQLite's own check must pass too.</summary>
    private static Profiles Check(string path)
    {
        string text;
        using (var s = SqliteKeyValueStore.Open(path)) text = s.GetString("profiles");
        using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString()))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA integrity_check";
            Assert.Equal("ok", cmd.ExecuteScalar() as string);
        }
        return JsonUtil.FromJson<Profiles>(text, GameJsonContext.Shared);
    }
}
