namespace CoilArena.Tests.Replay;

public sealed class ArrivalsTests
{
    private sealed class Notes : IArrivalRecorder
    {
        public readonly List<(long Frame, string Name, int Value)> Values = new();
        public Engine? Engine;
        public void Arrival(string name, int value) => Values.Add((Engine!.Clock.FrameCount, name, value));
        public void Text(string name, string text) { }
    }

    // What a replay's feed answers: the last value at or before the frame, changed on it when it is not the first.
    private sealed class Script(List<(long Frame, string Name, int Value)> values) : IArrivalScript
    {
        public bool TryValue(string name, long frame, out int value, out bool changedThisFrame)
        {
            var mine = values.Where(v => v.Name == name && v.Frame <= frame).ToList();
            value = mine.Count > 0 ? mine[^1].Value : 0;
            changedThisFrame = mine.Count > 1 && mine[^1].Frame == frame;
            return mine.Count > 0;
        }

        public bool TryText(string name, long frame, out string text) => (text = "") != "";
    }

    [Fact]
    public void A_recorded_answer_lands_on_its_frame_however_early_or_late_the_source_answers_in_the_replay()
    {
        // Live: the source answers on frame 4 and the timeout never fires.
        var live = new Engine();
        var notes = new Notes { Engine = live };
        live.Arrivals.Recorder = notes;
        var liveSeen = new List<int>();
        for (int f = 1; f <= 6; f++)
        {
            live.Step(1 / 60f);
            int answer = f >= 4 ? 2 : 0;
            liveSeen.Add(live.Arrivals.Observe("boot", () => answer, awaitLive: true));
            live.Arrivals.Observe("timeout", () => 0, awaitLive: false);
        }
        Assert.Equal(new[] { (1L, "boot", 0), (1L, "timeout", 0), (4L, "boot", 2) }, notes.Values);

        // Replay: the source has answered from the start and the wall clock says timed out; neither shows early.
        var replay = new Engine();
        replay.Arrivals.Script = new Script(notes.Values);
        var replaySeen = new List<int>();
        for (int f = 1; f <= 6; f++)
        {
            replay.Step(1 / 60f);
            replaySeen.Add(replay.Arrivals.Observe("boot", () => 2, awaitLive: true));
            Assert.Equal(0, replay.Arrivals.Observe("timeout", () => 1, awaitLive: false));
        }
        Assert.Equal(liveSeen, replaySeen);
    }
}
