using System.Numerics;

namespace CoilArena.Host.Rendering;

/// <summary>A mesh renderer whose shape is posed by an animation controller (body segments wiggle while moving).</summary>
public class SkinnedMeshRenderer : MeshRenderer
{
}
