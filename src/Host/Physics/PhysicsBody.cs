using System.Numerics;

namespace CoilArena.Host.Physics;

/// <summary>
/// Marks the object that owns the colliders of its hierarchy: trigger callbacks for any of them go to the
/// enabled components of this object. A collider belongs to its nearest ancestor-or-self body.
/// </summary>
public sealed class PhysicsBody : Component
{
    private static int sNextKey;

    /// <summary>Tells bodies apart in the physics' packed working set (which holds no references); never 0.</summary>
    internal readonly int Key = Interlocked.Increment(ref sNextKey);

    /// <summary>
    /// The layers whose colliders this body hears of (bit n = layer n); all of them by default. A pair that
    /// no side listens to is neither tested nor remembered, so a crowd inside a big volume nobody listens
    /// to costs nothing.
    /// </summary>
    public uint ListenLayers
    {
        get => mListenLayers;
        set
        {
            if (mListenLayers == value) return;
            mListenLayers = value;
            FactsChanged();
        }
    }

    private uint mListenLayers = uint.MaxValue;
    private bool mIgnoreOwnTag;

    /// <summary>
    /// When set, the body does not hear of colliders whose object carries the same tag as the body's own object
    /// (its own side), the way a pair on layers it does not listen to is dropped.
    /// </summary>
    public bool IgnoreOwnTag
    {
        get => mIgnoreOwnTag;
        set
        {
            if (mIgnoreOwnTag == value) return;
            mIgnoreOwnTag = value;
            FactsChanged();
        }
    }

    internal override void EnabledChanged() => FactsChanged();

    protected internal override void OnDestroyed() => FactsChanged();

    // The colliders this body owns keep what they read of it between steps.
    private void FactsChanged()
    {
        if (IsAttached) PhysicsWorld.Stale(SceneObject, below: true);
    }

    /// <summary>Builds a <see cref="ListenLayers"/> mask from layer numbers.</summary>
    public static uint Layers(params int[] layers)
    {
        ArgumentNullException.ThrowIfNull(layers);
        uint mask = 0;
        foreach (int l in layers)
        {
            if (l is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layers), l, "Layers run from 0 to 31.");
            mask |= 1u << l;
        }
        return mask;
    }
}
