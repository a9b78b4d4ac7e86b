using CoilArena.Autoplay;
using CoilArena.Desktop;

namespace CoilArena.Bench;

/// <summary>
/// Whole matches of the real game, headless with the bot, as the summary run plays them: every frame in a match
/// (the in-game view) is weighed, the bot's part and the game's part apart. Prints per part the bytes per frame,
/// how many frames allocate and the largest frame, and the game's largest frames with their match.
/// </summary>
public static class PlayAllocations
{
    public static void Run(int matches, string seed)
    {
        string dir = Directory.CreateTempSubdirectory("coilarena-play-").FullName;
        try
        {
            using var host = GameHost.Start(Options.Parse(new[] { "--headless", "--autoplay", "--seed", seed, "--data-dir", dir }));
            host.Engine.Clock.FixedFrameTime = HeadlessRun.FRAME;
            var bot = new AutoplayBot(host);
            var services = new HeadlessRun.ServiceWait();
            var game = new Part();
            var botPart = new Part();
            var largest = new List<(long Bytes, int Match, long Frame)>();
            long frames = 0, inMatch = 0;
            while (host.Matches < matches && !host.QuitRequested)
            {
                services.Await(GameScenes.LastMain?.Init, host);
                bool measured = GameRun.PhaseOf(host) == Desktop.Rendering.Phase.Match;
                int match = host.Matches + 1;
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                bot.Update(HeadlessRun.FRAME);
                long a1 = GC.GetAllocatedBytesForCurrentThread();
                host.Step(HeadlessRun.FRAME);
                long a2 = GC.GetAllocatedBytesForCurrentThread();
                frames++;
                if (!measured) continue;
                inMatch++;
                botPart.Add(a1 - a0);
                game.Add(a2 - a1);
                if (a2 > a1) largest.Add((a2 - a1, match, frames));
            }
            Console.WriteLine($"{host.Matches} matches of seed {seed}: {frames} frames, {inMatch} in a match");
            Console.WriteLine($"game: {game.Describe(inMatch)}");
            Console.WriteLine($"bot:  {botPart.Describe(inMatch)}");
            largest.Sort((x, y) => y.Bytes.CompareTo(x.Bytes));
            for (int i = 0; i < largest.Count && i < 5; i++)
                Console.WriteLine($"  {largest[i].Bytes} B in frame {largest[i].Frame} (match {largest[i].Match})");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private sealed class Part
    {
        private long mBytes, mLargest;
        private int mFrames;

        public void Add(long bytes)
        {
            mBytes += bytes;
            if (bytes > 0) mFrames++;
            mLargest = Math.Max(mLargest, bytes);
        }

        public string Describe(long frames) =>
            $"{mBytes / (double)Math.Max(1, frames):0.0} B/frame, {mFrames} allocating frames, largest {mLargest} B";
    }
}
