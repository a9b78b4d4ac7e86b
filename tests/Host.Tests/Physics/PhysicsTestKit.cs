using System.Numerics;

namespace CoilArena.Tests.Physics;

/// <summary>Writes every trigger callback it receives as "entry:Name" / "stay:Name".</summary>
internal sealed class TriggerLog : Component
{
    public readonly List<string> Events = new();
    public Action<TriggerLog, Collider>? OnEntry;

    protected internal override void OnTriggerEntry(Collider other)
    {
        Events.Add("entry:" + other.Name);
        OnEntry?.Invoke(this, other);
    }

    protected internal override void OnTriggerStay(Collider other)
    {
        Events.Add("stay:" + other.Name);
    }
}

internal static class PhysicsTestKit
{
    /// <summary>One frame of exactly one physics step.</summary>
    public const float ONE_STEP = 0.02f;

    public static Engine NewEngine()
    {
        var e = new Engine(7);
        e.Scenes.Register("T", _ => { });
        e.Scenes.Load("T");
        return e;
    }

    /// <summary>An object with a body, a sphere trigger and a log.</summary>
    public static TriggerLog Ball(string name, Vector3 at, float radius = 0.3f, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = at;
        o.AddComponent<PhysicsBody>();
        o.AddComponent<SphereCollider>(c => c.Radius = radius);
        return o.AddComponent<TriggerLog>();
    }

    /// <summary>A body-less sphere (static scenery).</summary>
    public static SphereCollider StaticBall(string name, Vector3 at, float radius = 0.3f, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = at;
        return o.AddComponent<SphereCollider>(c => c.Radius = radius);
    }
}
