namespace CoilArena.Host.Core;

/// <summary>
/// A copy of a template built ahead of need and kept out of the world: its objects and components exist, but
/// the engine has not heard of them. What the build would have told the engine (an object made, a component
/// added, a tag changed) is kept in order and told when the copy is taken, so the world then holds exactly what a
/// copy built at that moment would: the same ids, creation order, tag lists, frame steps and colliders.
/// </summary>
internal sealed class PreparedCopy
{
    private readonly List<Step> mSteps = new();

    public SceneObject? Root { get; private set; }
    public IReadOnlyList<Step> Steps => mSteps;
    public int ComponentCount { get; private set; }
    public int FrameStepCount { get; private set; }
    public int ColliderCount { get; private set; }
    public int AgentCount { get; private set; }

    /// <summary>One thing the engine hears of when the copy is taken: an object, a component, or a tag change.</summary>
    public readonly record struct Step(SceneObject? Object, Component? Component, string? FromTag, string? ToTag);

    public void Made(SceneObject o, Transform? parent)
    {
        if (Root == null) Root = o;
        // A copy is taken as one tree under the parent it is given; a second tree would have nowhere to go.
        else if (parent == null) throw new InvalidOperationException($"Template copy {Root.Name} being prepared makes a second object at the top ({o.Name}).");
        mSteps.Add(new Step(o, null, null, null));
    }

    public void Added(Component c)
    {
        mSteps.Add(new Step(null, c, null, null));
        ComponentCount++;
        if (Engine.OverridesFrame(c.GetType())) FrameStepCount++;
        if (c is Physics.Collider) ColliderCount++;
        if (c is Navigation.NavAgent) AgentCount++;
    }

    public void Retagged(SceneObject o, string from, string to) => mSteps.Add(new Step(o, null, from, to));
}
