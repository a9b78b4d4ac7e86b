using System.Numerics;

namespace CoilArena.Tests.Snakes;

/// <summary>How an enemy wanders: idle, walk a stretch ahead, now and then turn on the spot, give up on blocked ground.</summary>
public class WanderingTests
{
    /// <summary>Answers chosen draws by their range, records every draw, and leaves the rest to a seeded source.</summary>
    private sealed class ChosenDraws : IRandomSource
    {
        private readonly SeededRandom mRest = new(3);
        private readonly Dictionary<(int, int), Queue<int>> mInts = new();
        private readonly Dictionary<(float, float), float> mFloats = new();

        public List<(int Min, int Max)> Ints { get; } = new();

        public void Answer(int min, int max, params int[] values)
        {
            if (!mInts.TryGetValue((min, max), out var q)) mInts[(min, max)] = q = new Queue<int>();
            foreach (int v in values) q.Enqueue(v);
        }

        public void Answer(float min, float max, float value) => mFloats[(min, max)] = value;

        public int Count(int min, int max) => Ints.Count(d => d == (min, max));

        public int Range(int minInclusive, int maxExclusive)
        {
            Ints.Add((minInclusive, maxExclusive));
            return mInts.TryGetValue((minInclusive, maxExclusive), out var q) && q.Count > 0 ? q.Dequeue() : mRest.Range(minInclusive, maxExclusive);
        }

        public float Range(float minInclusive, float maxInclusive) =>
            mFloats.TryGetValue((minInclusive, maxInclusive), out var v) ? v : mRest.Range(minInclusive, maxInclusive);
    }

    private const int PERCENT = 100;

    /// <summary>A lone enemy of the first zone, headless of segments, standing at <paramref name="at"/>, idle after appearing.</summary>
    private static (MatchHarness H, Enemy E) Idle(ChosenDraws draws, Vector3 at)
    {
        var h = new MatchHarness(random: draws);
        foreach (var other in h.Enemies) other.SceneObject.SetActive(false);
        var e = Prefabs.Enemy.Instantiate(h.MapRoot.Transform).GetComponent<Enemy>()!;
        e.AddHead(HeadStyle.CLAW01).Transform.Position = at;
        e.Init();
        h.Step();
        e.Attack();
        h.Run(0.3f);
        Assert.Equal(Enemy.STATE.IDLE, e.State);
        return (h, e);
    }

    private static Vector3 Inside(MatchHarness h) => h.Map.ZoneColliders[0].Transform.Position;

    [Fact]
    public void Idle_lasts_its_drawn_time_then_the_enemy_walks_a_stretch_ahead()
    {
        var draws = new ChosenDraws();
        draws.Answer(Tuning.Wandering.IDLE_MIN_SECONDS, Tuning.Wandering.IDLE_MAX_SECONDS, 1.2f);
        var (h, e) = Idle(draws, default);
        e.Head.Transform.Position = Inside(h);
        var start = e.GetHeadPosition();
        h.Run(1.1f);
        Assert.Equal(Enemy.STATE.IDLE, e.State);
        h.Run(0.2f);
        Assert.Equal(Enemy.STATE.MOVE, e.State);
        h.Run(0.4f);
        Assert.True(Vector3.Distance(start, e.GetHeadPosition()) > 0.5f, "the head walks towards the point ahead");
    }

    [Fact]
    public void A_stretch_that_is_not_reached_ends_at_its_drawn_timeout()
    {
        var draws = new ChosenDraws();
        draws.Answer(Tuning.Wandering.IDLE_MIN_SECONDS, Tuning.Wandering.IDLE_MAX_SECONDS, 1f);
        draws.Answer(Tuning.Wandering.MOVE_MIN_SECONDS, Tuning.Wandering.MOVE_MAX_SECONDS, 4f);
        draws.Answer(0, PERCENT, 99, 99);   // no turns
        var (h, e) = Idle(draws, default);
        e.Head.Transform.Position = Inside(h);
        e.Head.Agent!.Speed = 0f;   // it never arrives
        h.Run(1.05f);
        Assert.Equal(Enemy.STATE.MOVE, e.State);
        int decided = draws.Count(0, PERCENT);

        h.Run(3.9f);
        Assert.Equal(decided, draws.Count(0, PERCENT));
        h.Run(0.2f);
        // At the timeout it decides once (no turn) and walks the next stretch.
        Assert.Equal(decided + 1, draws.Count(0, PERCENT));
        Assert.Equal(Enemy.STATE.MOVE, e.State);
    }

    [Fact]
    public void At_the_end_of_a_stretch_a_low_draw_turns_the_enemy_on_the_spot()
    {
        var draws = new ChosenDraws();
        draws.Answer(Tuning.Wandering.IDLE_MIN_SECONDS, Tuning.Wandering.IDLE_MAX_SECONDS, 1f);
        draws.Answer(Tuning.Wandering.MOVE_MIN_SECONDS, Tuning.Wandering.MOVE_MAX_SECONDS, 3f);
        // The stretch's end: 4 is below the chance of 5; then the turn's side (0: positive) and its size.
        draws.Answer(0, PERCENT, Tuning.Wandering.TURN_CHANCE - 1, 0);
        draws.Answer(Tuning.Wandering.TURN_MIN_DEGREES, Tuning.Wandering.TURN_MAX_DEGREES, 90);
        var (h, e) = Idle(draws, default);
        e.Head.Transform.Position = Inside(h);
        e.Head.Agent!.Speed = 0f;
        h.Run(1.05f);
        Assert.Equal(Enemy.STATE.MOVE, e.State);
        float yaw = e.Head.Transform.EulerAngles.Y;

        h.Run(3.05f);
        Assert.Equal(Enemy.STATE.TURN, e.State);
        // 90 degrees at 120 per second: under a second, and the turn ends within a few degrees of its goal.
        h.Run(0.4f);
        Assert.Equal(Enemy.STATE.TURN, e.State);
        h.Run(0.5f);
        Assert.Equal(Enemy.STATE.MOVE, e.State);
        float turned = (e.Head.Transform.EulerAngles.Y - yaw + 360f) % 360f;
        Assert.InRange(turned, 70f, 90.5f);
    }

    [Fact]
    public void Four_failed_path_queries_send_the_enemy_back_to_idle()
    {
        var draws = new ChosenDraws();
        draws.Answer(Tuning.Wandering.IDLE_MIN_SECONDS, Tuning.Wandering.IDLE_MAX_SECONDS, 1f);
        // Far off the walkable area no point ahead can be reached, whichever way it looks.
        var (h, e) = Idle(draws, new Vector3(500, 0, 500));
        int redraws = draws.Count(0, 360);
        h.Run(0.95f);
        Assert.Equal(Enemy.STATE.IDLE, e.State);
        h.Run(0.1f);
        // The straight query and three redrawn directions, then idle again (never a MOVE that lasts a frame).
        Assert.Equal(Enemy.STATE.IDLE, e.State);
        Assert.Equal(redraws + Tuning.Wandering.PATH_RETRIES, draws.Count(0, 360));
        h.Run(1f);
        Assert.Equal(redraws + 2 * Tuning.Wandering.PATH_RETRIES, draws.Count(0, 360));
    }
}
