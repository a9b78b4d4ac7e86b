/*
 * Checks the desktop layer's small decisions without opening a window or a sound device: option
 * parsing, display lookup, frame rate, screenshot names, pointer events, steering and the sound
 * probe. The code under test takes its surroundings as arguments, so the tests pass in fake
 * environment lookups, fake file checks, fixed times and a recording pointer sink, then compare
 * the plain results.
 */
using System.Numerics;

namespace CoilArena.Tests;

public class DemoOptionTests
{
    [Theory]
    [InlineData(new[] { "--demo" }, true, false)]
    [InlineData(new[] { "--demo", "--report-fps", "--frames", "10" }, true, true)]
    [InlineData(new[] { "--report-fps" }, false, true)]
    [InlineData(new string[0], false, false)]
    public void Demo_and_frame_rate_report_parse(string[] args, bool demo, bool report)
    {
        var o = Options.Parse(args);
        Assert.Equal(demo, o.Demo);
        Assert.Equal(report, o.ReportFps);
    }

    [Fact]
    public void Demo_cannot_run_headless()
    {
        // Parsing itself rejects the pair, before any game starts, and the message must name the
        // option at fault.
        var e = Assert.Throws<OptionException>(() => Options.Parse(new[] { "--headless", "--demo" }));
        Assert.Contains("--demo", e.Message);
    }

    [Theory]
    [InlineData(new[] { "--fixed-step", "--autoplay", "--matches", "1" }, true, false)]
    [InlineData(new[] { "--exit-at-menu" }, false, true)]
    [InlineData(new string[0], false, false)]
    public void Measuring_options_parse(string[] args, bool fixedStep, bool exitAtMenu)
    {
        var o = Options.Parse(args);
        Assert.Equal(fixedStep, o.FixedStep);
        Assert.Equal(exitAtMenu, o.ExitAtMenu);
    }

    [Fact]
    public void Usage_lists_the_new_options()
    {
        Assert.Contains("--demo", Options.USAGE);
        Assert.Contains("--report-fps", Options.USAGE);
        Assert.Contains("--fixed-step", Options.USAGE);
        Assert.Contains("--exit-at-menu", Options.USAGE);
    }
}

public class WindowTests
{
    /// <summary>
    /// A blank variable counts as unset: with "" for X and two spaces for Wayland the result is
    /// null, not an empty display name.
    /// </summary>
    [Theory]
    [InlineData(":0", null, ":0")]
    [InlineData(null, "wayland-0", "wayland-0")]
    [InlineData("", "  ", null)]
    [InlineData(null, null, null)]
    public void Display_comes_from_x_or_wayland(string? x, string? wayland, string? expected)
    {
        // The lookup is passed in as a function, so the test leaves the real environment of the
        // process alone.
        string? Env(string name) => name == "DISPLAY" ? x : name == "WAYLAND_DISPLAY" ? wayland : null;
        Assert.Equal(expected, GameWindow.FindDisplay(Env));
    }

    [Fact]
    public void Missing_display_message_names_both_ways_out()
    {
        Assert.Contains("--headless", GameWindow.NO_DISPLAY_MESSAGE);
        Assert.Contains("xvfb-run", GameWindow.NO_DISPLAY_MESSAGE);
    }

    /// <summary>
    /// Zero and negative requests mean that no rate was chosen and give 60; positive values pass
    /// through unchanged.
    /// </summary>
    [Theory]
    [InlineData(-1, 60)]
    [InlineData(0, 60)]
    [InlineData(30, 30)]
    [InlineData(144, 144)]
    public void Target_frame_rate_defaults_to_60(int requested, int expected) =>
        Assert.Equal(expected, GameWindow.TargetFrameRateFor(requested));

    [Fact]
    public void Screenshot_names_keep_the_folder()
    {
        // The time 07:08:09 with 10 milliseconds becomes 070809-010. Each field is padded to a
        // fixed width, so names sort by time, and the milliseconds keep two shots within one
        // second apart.
        var path = Screenshot.NextPath("/data/coilarena", new DateTime(2024, 5, 6, 7, 8, 9, 10, DateTimeKind.Utc));
        Assert.Equal("/data/coilarena/screenshot-20240506-070809-010.png", path);
    }
}

public class InputTests
{
    /// <summary>
    /// Keeps the events in order of arrival, so a test compares the whole sequence and an extra or
    /// misplaced event fails it.
    /// </summary>
    private sealed class Recorder : IPointerSink
    {
        public readonly List<(DevicePointerPhase, float, float, int)> Events = new();
        public void OnPointer(DevicePointerPhase phase, float x, float y, int pointerId) => Events.Add((phase, x, y, pointerId));
    }

    [Fact]
    public void Press_drag_release_in_order()
    {
        var sink = new Recorder();
        var t = new PointerTracker(0);
        // Five samples must give three events. The second repeats the position (10, 20) and adds
        // nothing, the third moves to (15, 25) and drags, and the last moves with the button up,
        // which is ignored.
        t.Sample(pressed: true, released: false, held: true, new Vector2(10, 20), sink);
        t.Sample(false, false, true, new Vector2(10, 20), sink); // held still: nothing
        t.Sample(false, false, true, new Vector2(15, 25), sink);
        t.Sample(false, true, false, new Vector2(15, 25), sink);
        t.Sample(false, false, false, new Vector2(99, 99), sink); // moving while up: nothing
        Assert.Equal(new[]
        {
            (DevicePointerPhase.Press, 10f, 20f, 0), (DevicePointerPhase.Drag, 15f, 25f, 0), (DevicePointerPhase.Release, 15f, 25f, 0),
        }, sink.Events);
    }

    [Fact]
    public void Press_and_release_in_one_frame_both_arrive()
    {
        var sink = new Recorder();
        // A click shorter than a frame arrives with held already false, so the tracker has to act
        // on the pressed and released flags, press first. The pointer id 3 must reach both events.
        new PointerTracker(3).Sample(pressed: true, released: true, held: false, new Vector2(5, 6), sink);
        Assert.Equal(new[] { (DevicePointerPhase.Press, 5f, 6f, 3), (DevicePointerPhase.Release, 5f, 6f, 3) }, sink.Events);
    }

    /// <summary>
    /// Left and down add up to (-1, -1), of length 1.414, and are scaled back to -0.7071 each so
    /// that diagonals steer no harder than straight lines. Left and right together cancel out,
    /// which leaves only up.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, false, 0f, 0f)]
    [InlineData(false, true, false, false, 1f, 0f)]
    [InlineData(false, false, true, false, 0f, 1f)]
    [InlineData(true, false, false, true, -0.70710677f, -0.70710677f)]
    [InlineData(true, true, true, false, 0f, 1f)]
    public void Keys_steer_with_unit_length(bool left, bool right, bool up, bool down, float x, float y)
    {
        var v = Steering.FromKeys(left, right, up, down);
        Assert.Equal(x, v.X, 5);
        Assert.Equal(y, v.Y, 5);
    }

    /// <summary>
    /// The last row fits a dead zone of 0.2 with linear rescaling: (0.6 - 0.2) / (1 - 0.2) = 0.5.
    /// Steering thus grows from zero at the edge of the zone and still reaches 1 at full tilt.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.1f, 0f, 0f)]      // inside the dead zone
    [InlineData(1f, 0f, 1f, 0f)]          // full right
    [InlineData(0f, -1f, 0f, 1f)]         // stick pushed up (negative y) steers forward
    [InlineData(0.6f, 0f, 0.5f, 0f)]      // rescaled past the dead zone
    public void Stick_has_a_dead_zone_and_points_forward_when_pushed_up(float sx, float sy, float x, float y)
    {
        var v = Steering.FromStick(sx, sy);
        Assert.Equal(x, v.X, 4);
        Assert.Equal(y, v.Y, 4);
    }

    /// <summary>
    /// The stick is dropped while keys steer, not added: a sum would give (1, 1) here.
    /// </summary>
    [Fact]
    public void Keys_win_over_the_stick() =>
        Assert.Equal(new Vector2(1, 0), Steering.Combine(new Vector2(1, 0), new Vector2(0, 1)));
}

public class SoundSystemProbeTests
{
    /// <summary>
    /// One sign of sound is enough for true: the ALSA folder, a named server, or a known socket in
    /// the runtime folder. The fifth row shows that a runtime folder without a socket does not
    /// count.
    /// </summary>
    [Theory]
    [InlineData(true, null, null, null, true)]                     // ALSA devices
    [InlineData(false, "tcp:host", null, null, true)]               // a named sound server
    [InlineData(false, null, "/run/user/1", "pulse/native", true)]  // PulseAudio socket
    [InlineData(false, null, "/run/user/1", "pipewire-0", true)]    // PipeWire socket
    [InlineData(false, null, "/run/user/1", null, false)]
    [InlineData(false, null, null, null, false)]
    public void Sound_is_skipped_only_when_nothing_could_play_it(bool devSnd, string? pulseServer, string? runtime, string? socket, bool expected)
    {
        string? Env(string n) => n == "PULSE_SERVER" ? pulseServer : n == "XDG_RUNTIME_DIR" ? runtime : null;
        bool Dir(string d) => devSnd && d == "/dev/snd";
        // Answers true for one exact path only, so a socket row passes only if the probe joins the
        // runtime folder and the socket name in the same way.
        bool File(string f) => socket != null && runtime != null && f == Path.Combine(runtime, socket);
        Assert.Equal(expected, SynthAudio.MaySoundSystemExist(Env, Dir, File));
    }
}
