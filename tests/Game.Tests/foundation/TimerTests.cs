using System.Globalization;

namespace CoilArena.Tests.Foundation;

public sealed class TimerTests
{
    /// <summary>
    /// Runs a script on a new timer: "D1" SetDuration(1), "U0.4" Update(0.4), "R" Reset, "X" SetTimerDone,
    /// "T-0.5" SetTime(-0.5), "J+"/"J-" JustFinished expected true/false; then checks the state.
    /// </summary>
    [Theory]
    [InlineData("J- J-", 0, true, 0, 0)] // new: done, never reports
    [InlineData("D0 J+ J-", 0, true, 0, 0)]
    [InlineData("D1 U0.4 U0.4 J- U0.4", 0, true, 0.2f, 0)]
    [InlineData("D1 U0.4 U0.4 U0.4 U0.4", 0, true, 0.2f, 0)] // a finished timer stays put
    [InlineData("D0.5 U0.5", 0, true, 0, 0)] // landing exactly on zero leaves no overhead
    [InlineData("D1 U0.4 J- J- U0.6 J+ J-", 0, true, 0, 0)] // asking early does not use up the report
    [InlineData("D1 U1.5 J+ R", 1, false, 0, 1)]
    [InlineData("D1 U1.5 J+ R U0.25 J- U1 J+", 0, true, 0.25f, 0)] // reports again after Reset
    [InlineData("D1 U1.2 U0", 0, true, 0.2f, 0)]
    [InlineData("D1 U0.25 U0 U0", 0.75f, false, 0, 0.75f)] // a frozen frame changes nothing
    [InlineData("D2 X", 0, true, -2, 0)]
    [InlineData("D2 U2 J+ X J-", 0, true, -2, 0)]
    [InlineData("D2 U0.5", 1.5f, false, 0, 0.75f)]
    [InlineData("D4 U3", 1, false, 0, 0.25f)]
    [InlineData("D1 T-0.5 U0.25", 0, true, 0.75f, 0)] // below zero counts as running: one more step clamps it
    public void FollowsItsScript(string script, float time, bool isDone, float overhead, float percent)
    {
        var timer = new Timer();
        foreach (var step in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            float arg() => float.Parse(step.AsSpan(1), CultureInfo.InvariantCulture);
            switch (step[0])
            {
                case 'D': timer.SetDuration(arg()); break;
                case 'U': timer.Update(arg()); break;
                case 'R': timer.Reset(); break;
                case 'X': timer.SetTimerDone(); break;
                case 'T': timer.SetTime(arg()); break;
                case 'J': Assert.True(timer.JustFinished() == (step[1] == '+'), $"{step} in \"{script}\""); break;
                default: throw new ArgumentException($"Unknown step {step}");
            }
        }
        Assert.Equal(time, timer.GetTime(), 1e-5f);
        Assert.Equal(isDone, timer.IsDone());
        Assert.Equal(overhead, timer.GetOverhead(), 1e-5f);
        Assert.Equal(percent, timer.GetTimePercent(), 1e-5f);
    }

    private sealed class CountdownOwner : Component
    {
        public readonly Timer Countdown = new();
        protected override void OnCreate() => Countdown.SetDuration(1f);
        protected override void OnFrame() => Countdown.Update(Time.Delta);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 0f)]
    public void AnOwnedTimerRunsOnScaledFrameTime(float scale, float left)
    {
        var engine = new Engine();
        var owner = new SceneObject("owner").AddComponent<CountdownOwner>();
        engine.Clock.Scale = scale;
        engine.Run(4, 0.25f);
        Assert.Equal(left, owner.Countdown.GetTime(), 1e-6f);
    }
}
