namespace CoilArena.Tests.Perf;

public class WorkGrowthTests
{
    private readonly record struct Work(double Parts, double PairChecksPerPart, double FrameStepsPerPart);

    // Long enough after the start for the enemies to have spread out of their spawn points, which crowds cells.
    private static Work Measure(int zones, int frames = 300)
    {
        var zone = new FullZone(zones);
        zone.Run(600);
        long parts = 0, checks = 0, steps = 0;
        var physics = zone.Engine.Physics;
        for (int i = 0; i < frames; i++)
        {
            zone.Step();
            parts += physics.PartCount;
            checks += physics.PairCheckCount;
            steps += zone.Engine.FrameStepCount;
        }
        return new Work(parts / (double)frames, checks / (double)parts, steps / (double)parts);
    }

    /// <summary>
    /// Sixteen zones of enemies cost per part no more pairs looked at by the broadphase and no more frame steps than one zone. A big
    /// world outgrows the caches, so timings cannot show on their own that the work grows linearly; the counts
    /// can. A broadphase falling back to testing all pairs, or frame steps reaching pooled objects, breaks it.
    /// </summary>
    [Fact]
    public void The_work_of_a_frame_per_part_does_not_grow_with_the_world()
    {
        var one = Measure(1);
        var sixteen = Measure(16);

        Assert.InRange(sixteen.Parts / one.Parts, 15, 17);
        Assert.True(one.PairChecksPerPart > 0, $"the broadphase looks at no pair in a full zone: {one}");
        Assert.True(sixteen.PairChecksPerPart <= one.PairChecksPerPart * 1.2, $"pairs looked at per part: {one} then {sixteen}");
        Assert.True(sixteen.FrameStepsPerPart <= one.FrameStepsPerPart * 1.2, $"frame steps per part: {one} then {sixteen}");
    }
}
