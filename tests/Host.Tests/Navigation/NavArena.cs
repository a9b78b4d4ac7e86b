using System.Numerics;

namespace CoilArena.Tests.Navigation;

/// <summary>
/// Two 20x20 zones joined by a 4-wide corridor: zone A x∈[-10,10], corridor x∈[10,14] z∈[-2,2], zone B x∈[14,34].
/// A gate wall closes the corridor; an optional inner wall stands in zone A along z∈[-6,6] at x = 0.
/// </summary>
internal sealed class NavArena
{
    public const float DT = 1f / 60f;

    public readonly Engine E;
    public NavWorld Nav => E.Navigation;
    public SceneObject Root = null!;
    public NavSurface Surface = null!;
    public SceneObject Gate = null!;
    public SceneObject? Inner;

    public NavArena(bool gateClosed = true, bool innerWall = false, float innerYaw = 0f, Action<Scene>? more = null)
    {
        E = new Engine(7);
        E.Scenes.Register("T", s =>
        {
            Root = new SceneObject("Map");
            Surface = Root.AddComponent<NavSurface>(n =>
            {
                n.Floors.Add(new NavRect(new Vector2(0, 0), new Vector2(20, 20)));
                n.Floors.Add(NavRect.FromMinMax(10, -2, 14, 2));
                n.Floors.Add(new NavRect(new Vector2(24, 0), new Vector2(20, 20)));
            });
            Gate = Wall("Gate", new Vector3(12, 0.5f, 0), new Vector3(0.5f, 1, 4), 0f);
            Gate.SetActive(gateClosed);
            if (innerWall)
            {
                // A yaw of 90 turns a wall lying along x onto the same footprint.
                var size = innerYaw == 90f ? new Vector3(12, 1, 0.5f) : new Vector3(0.5f, 1, 12);
                Inner = Wall("Inner", new Vector3(0, 0.5f, 0), size, innerYaw);
            }
            more?.Invoke(s);
        });
        E.Scenes.Load("T");
        E.Step(DT);
    }

    public SceneObject Wall(string name, Vector3 at, Vector3 size, float yaw)
    {
        var o = new SceneObject(name, Root.Transform);
        o.Transform.Position = at;
        o.Transform.Rotation = Rotation.FromEuler(0, yaw, 0);
        o.AddComponent<NavObstacle>(w => w.Size = size);
        return o;
    }

    public NavAgent Agent(Vector3 at, Action<NavAgent>? configure = null)
    {
        var o = new SceneObject("Agent");
        o.Transform.Position = at;
        return o.AddComponent<NavAgent>(a => configure?.Invoke(a));
    }

    public void Run(int frames, float dt = DT, Action? eachFrame = null)
    {
        for (int i = 0; i < frames; i++)
        {
            E.Step(dt);
            eachFrame?.Invoke();
        }
    }

    /// <summary>Every point of every leg lies on the walkable area.</summary>
    public void AssertLegsWalkable(NavPath path)
    {
        for (int i = 1; i < path.Corners.Count; i++)
        {
            var a = path.Corners[i - 1];
            var b = path.Corners[i];
            int samples = (int)(Vector3.Distance(a, b) / 0.02f) + 1;
            for (int k = 0; k <= samples; k++)
            {
                var p = Vector3.Lerp(a, b, k / (float)samples);
                Assert.True(Nav.IsWalkable(p), $"leg {i} leaves the walkable area at {p}");
            }
        }
    }

    public static Vector3 V(float x, float z) => new(x, 0, z);
}

/// <summary>Moves its object by its own code each frame, like the player's head.</summary>
internal sealed class Pusher : Component
{
    public Vector3 Velocity;

    protected internal override void OnFrame() => Transform.Position += Velocity * Time.Delta;
}
