using System.Diagnostics;

namespace CoilArena.Host.Replay;

/// <summary>
/// Values that reach the simulation from other threads or the wall clock (a service's readiness, the end of a
/// fetch, a timeout, the remote configuration's text). A component reads them through here once per frame, so a
/// recording can note the frame each one came in on and a replay can let it in on that same frame, however fast
/// the services answer this time.
/// </summary>
public sealed class Arrivals
{
    /// <summary>How long a replay waits for a service to reach the value the recording says it had.</summary>
    public static readonly TimeSpan WaitLimit = TimeSpan.FromSeconds(15);

    private readonly GameClock mClock;
    private readonly Dictionary<string, int> mLast = new(StringComparer.Ordinal);

    internal Arrivals(GameClock clock) => mClock = clock;

    public IArrivalRecorder? Recorder { get; set; }
    public IArrivalScript? Script { get; set; }

    /// <summary>
    /// The value to act on this frame. Live, that is <paramref name="live"/>'s answer (noted whenever it changes);
    /// in a replay it is the recorded one. With <paramref name="awaitLive"/>, when the recording says the value
    /// changed on this frame the call waits (bounded) for the live source to get there too, so what a service
    /// holds matches what the frame acts on; a wall-clock value (a timeout) is taken from the recording alone.
    /// </summary>
    public int Observe(string name, Func<int> live, bool awaitLive)
    {
        if (Script is { } script && script.TryValue(name, mClock.FrameCount, out int recorded, out bool changed))
        {
            if (awaitLive && changed && live() != recorded)
            {
                var wall = Stopwatch.StartNew();
                while (live() != recorded && wall.Elapsed < WaitLimit) Thread.Sleep(1);
            }
            return recorded;
        }
        int value = live();
        if (!mLast.TryGetValue(name, out int last) || last != value)
        {
            mLast[name] = value;
            Recorder?.Arrival(name, value);
        }
        return value;
    }

    /// <summary>A text read from outside once (the remote configuration); a replay gets the recorded one.</summary>
    public string ObserveText(string name, string live)
    {
        if (Script is { } script && script.TryText(name, mClock.FrameCount, out var recorded)) return recorded;
        Recorder?.Text(name, live);
        return live;
    }
}
