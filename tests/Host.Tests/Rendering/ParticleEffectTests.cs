namespace CoilArena.Tests.Rendering;

/// <summary>An effect only takes frame steps while it plays: the rest of the time it sleeps through them.</summary>
public class ParticleEffectTests
{
    private const float FRAME = 0.1f;

    private static (Engine Engine, ParticleEffect Effect, int Baseline) World(bool loop = false)
    {
        var engine = new Engine(3);
        engine.Scenes.Register("T", _ => { });
        engine.Scenes.Load("T");
        var effect = new SceneObject("fx").AddComponent<ParticleEffect>(p => { p.Duration = 0.35f; p.Loop = loop; });
        var other = new SceneObject("mover").AddComponent<Ticker>();
        engine.Step(FRAME);
        Assert.Equal(1, other.Frames); // frame steps do run, the ticker's at least
        return (engine, effect, engine.FrameStepCount);
    }

    private sealed class Ticker : Component
    {
        public int Frames;
        protected internal override void OnFrame() => Frames++;
    }

    [Fact]
    public void A_one_shot_steps_from_play_until_its_duration_then_sleeps()
    {
        var (engine, fx, idle) = World();
        Assert.False(fx.IsPlaying);

        fx.Play();
        var steps = new List<int>();
        var elapsed = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            engine.Step(FRAME);
            steps.Add(engine.FrameStepCount - idle);
            elapsed.Add(fx.Elapsed);
        }

        Assert.Equal(new[] { 1, 1, 1, 1, 0, 0 }, steps);
        Assert.False(fx.IsPlaying);
        Assert.Equal(0.4f, elapsed[^1], 3); // stopped where it ended, not advanced while asleep

        fx.Play(); // and it wakes again
        engine.Step(FRAME);
        Assert.Equal(1, engine.FrameStepCount - idle);
        Assert.Equal(0.1f, fx.Elapsed, 3);
    }

    [Fact]
    public void A_loop_plays_while_its_object_is_active_and_keeps_playing_across_a_pause_of_its_object()
    {
        var (engine, fx, _) = World(loop: true);
        Assert.True(fx.IsPlaying); // a loop plays from its activation
        engine.Run(5, FRAME);
        Assert.True(fx.IsPlaying);
        float before = fx.Elapsed;

        fx.SceneObject.SetActive(false);
        engine.Run(3, FRAME);
        Assert.Equal(before, fx.Elapsed); // an inactive object takes no frame steps
        fx.SceneObject.SetActive(true);
        engine.Step(FRAME);
        Assert.True(fx.IsPlaying);
        Assert.True(fx.Elapsed > 0 && fx.Elapsed < before + FRAME * 1.5f, $"elapsed {fx.Elapsed} after {before}");

        fx.Stop();
        float stopped = fx.Elapsed;
        engine.Run(3, FRAME);
        Assert.Equal(stopped, fx.Elapsed);
    }
}
