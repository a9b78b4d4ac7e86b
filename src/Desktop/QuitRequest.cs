using System.Runtime.InteropServices;

namespace CoilArena.Desktop;

/// <summary>
/// The one way the game is asked to end: the window's close, the end of a headless run, SIGTERM, SIGINT or SIGHUP,
/// and a Quit button all call <see cref="Request"/>. The run loops end at the next frame, then run the application
/// quit (the profile is written) and exit with <see cref="ExitCode"/>: 128 + the signal's number after a signal.
/// Safe to call from any thread (signal handlers run on their own).
/// </summary>
public sealed class QuitRequest : IDisposable
{
    // The numbers are the same on Linux and macOS; .NET's PosixSignal values are its own, not these.
    private static readonly (PosixSignal Signal, int Number)[] Signals =
    {
        (PosixSignal.SIGHUP, 1), (PosixSignal.SIGINT, 2), (PosixSignal.SIGTERM, 15),
    };

    private readonly List<PosixSignalRegistration> mRegistrations = new();
    private volatile bool mRequested;
    private int mSignal;

    public bool IsRequested => mRequested;

    /// <summary>The signal that asked, 0 when none did.</summary>
    public int Signal => Volatile.Read(ref mSignal);

    /// <summary>Asks the game to end; <paramref name="signal"/> is the number of the signal that asked (0 for none).</summary>
    public void Request(int signal = 0)
    {
        if (signal != 0) Interlocked.CompareExchange(ref mSignal, signal, 0);
        mRequested = true;
    }

    public int ExitCode(int normal) => Signal != 0 ? 128 + Signal : normal;

    /// <summary>Takes back a request no signal made, when one run hands over to another in the same window (a replay).</summary>
    public void Rearm()
    {
        if (Signal == 0) mRequested = false;
    }

    /// <summary>
    /// From now on the three signals ask for the quit instead of ending the process at once. A second signal while
    /// the quit is under way ends the process as it normally would, for a game that somehow cannot finish.
    /// </summary>
    public QuitRequest ListenForSignals()
    {
        if (OperatingSystem.IsWindows() || mRegistrations.Count > 0) return this;
        foreach (var (signal, number) in Signals)
            mRegistrations.Add(PosixSignalRegistration.Create(signal, ctx =>
            {
                if (mRequested && Signal != 0) return;
                ctx.Cancel = true;
                Request(number);
            }));
        return this;
    }

    public void Dispose()
    {
        foreach (var r in mRegistrations) r.Dispose();
        mRegistrations.Clear();
    }
}
