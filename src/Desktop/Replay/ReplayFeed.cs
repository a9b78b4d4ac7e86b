namespace CoilArena.Desktop.Replay;

/// <summary>
/// Plays a recording's frames back one at a time: the input each frame consumed, its frame time, what it observed
/// from outside (the engine's arrivals ask here), and its fingerprint to compare with the world's.
/// </summary>
public sealed class ReplayFeed : IArrivalScript
{
    private readonly Recording mRecording;
    private readonly Dictionary<string, List<(long Frame, int Value)>> mValues = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<(long Frame, string Text)>> mTexts = new(StringComparer.Ordinal);
    private readonly List<int> mMatchStarts = new();
    private int mNext;

    public ReplayFeed(Recording recording)
    {
        mRecording = recording;
        var frames = recording.Frames;
        var events = recording.Events;
        for (int i = 0; i < frames.Count; i++)
        {
            var f = frames[i];
            long frame = i + 1;   // the engine counts frames from 1
            for (int k = f.OutputStart; k < f.OutputStart + f.OutputCount; k++)
            {
                var e = events[k];
                switch (e.Kind)
                {
                    case RecordKind.Arrival: ListOf(mValues, e.Name).Add((frame, (int)e.Value)); break;
                    case RecordKind.Text: ListOf(mTexts, e.Name).Add((frame, e.Text)); break;
                    case RecordKind.Mark when e.Name == "match": mMatchStarts.Add(i); break;
                }
            }
        }
    }

    public Recording Recording => mRecording;
    public int FrameCount => mRecording.Frames.Count;

    /// <summary>How many frames have been played.</summary>
    public int Played => mNext;
    public bool Done => mNext >= mRecording.Frames.Count;

    /// <summary>The frames (0-based) on which a match began.</summary>
    public IReadOnlyList<int> MatchStarts => mMatchStarts;

    /// <summary>The first frame (1-based) whose fingerprint differed from the recording's, if any did.</summary>
    public long? FirstDifference { get; private set; }
    public ulong? DifferingRecorded { get; private set; }
    public ulong? DifferingReplayed { get; private set; }

    /// <summary>The next frame to play; its input is <see cref="Input"/>.</summary>
    public RecordedFrame Peek() => mRecording.Frames[mNext];

    public RecordedEvent Event(int index) => mRecording.Events[index];

    /// <summary>After the frame's step: compares its recorded fingerprint, if it has one, with the world's.</summary>
    public void AfterStep(Func<ulong> fingerprint)
    {
        var f = mRecording.Frames[mNext];
        mNext++;
        for (int k = f.OutputStart; k < f.OutputStart + f.OutputCount; k++)
        {
            var e = mRecording.Events[k];
            if (e.Kind != RecordKind.Fingerprint) continue;
            ulong now = fingerprint();
            if (now != (ulong)e.Value) Differ(mNext, (ulong)e.Value, now);
        }
    }

    /// <summary>At the end: the final fingerprint against the recording's.</summary>
    public bool Finish(ulong fingerprint)
    {
        if (fingerprint != mRecording.FinalFingerprint) Differ(mNext, mRecording.FinalFingerprint, fingerprint);
        return FirstDifference == null;
    }

    private void Differ(long frame, ulong recorded, ulong replayed)
    {
        if (FirstDifference != null) return;
        FirstDifference = frame;
        DifferingRecorded = recorded;
        DifferingReplayed = replayed;
    }

    public bool TryValue(string name, long frame, out int value, out bool changedThisFrame)
    {
        value = 0;
        changedThisFrame = false;
        if (!mValues.TryGetValue(name, out var list)) return false;
        int i = LastAtOrBefore(list, frame);
        if (i < 0) return false;
        value = list[i].Value;
        // The first value seen is where the source stood, not something it changed to.
        changedThisFrame = i > 0 && list[i].Frame == frame;
        return true;
    }

    public bool TryText(string name, long frame, out string text)
    {
        text = "";
        if (!mTexts.TryGetValue(name, out var list)) return false;
        int i = LastAtOrBefore(list, frame);
        if (i < 0) return false;
        text = list[i].Text;
        return true;
    }

    private static int LastAtOrBefore<T>(List<(long Frame, T Value)> list, long frame)
    {
        int lo = 0, hi = list.Count - 1, found = -1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            if (list[mid].Frame <= frame) { found = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return found;
    }

    private static List<T> ListOf<T>(Dictionary<string, List<T>> d, string name)
    {
        if (!d.TryGetValue(name, out var list)) d[name] = list = new List<T>();
        return list;
    }
}
