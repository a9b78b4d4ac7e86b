using System.Numerics;
using Raylib_cs;
using HostMaterial = CoilArena.Host.Rendering.Material;
using Transform = CoilArena.Host.Core.Transform;
using RlMaterial = Raylib_cs.Material;

namespace CoilArena.Desktop.Rendering;

/// <summary>
/// Which parts of the scene are the player's snake: everything under <see cref="Root"/> except the subtrees in
/// <see cref="Skipped"/> (markers that float over it), and the head the ring lies under.
/// </summary>
public sealed class PlayerMark
{
    public Transform? Root { get; set; }
    public Transform? Head { get; set; }
    public List<Transform> Skipped { get; } = new();

    public bool Holds(Transform t)
    {
        if (Root == null) return false;
        for (var at = t; at != null; at = at.Parent)
        {
            if (at == Root) return true;
            for (int i = 0; i < Skipped.Count; i++)
                if (Skipped[i] == at) return false;
        }
        return false;
    }
}
