/*
 * Holds one frame's tallies, which SceneRenderer zeroes in BeginFrame and then raises while
 * collecting and drawing, with ParticleRenderer adding its visible effects.
 */
using System.Numerics;
using Raylib_cs;
using HostMaterial = CoilArena.Host.Rendering.Material;
using Transform = CoilArena.Host.Core.Transform;
using RlMaterial = Raylib_cs.Material;

namespace CoilArena.Desktop.Rendering;

/// <summary>What the last frame drew.</summary>
public struct RenderCounts
{
    public int Renderers;
    public int Culled;
    public int Shadows;
    public int Particles;
    public int DrawCalls;
    public int Instances;
    public int Triangles;
}
