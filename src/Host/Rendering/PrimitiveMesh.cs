using System.Numerics;

namespace CoilArena.Host.Rendering;

/// <summary>Low-poly shapes the desktop renderer knows how to draw.</summary>
public enum PrimitiveMesh
{
    Box,
    Sphere,
    Cylinder,
    Cone,
    Capsule,
    Disc,
    Quad,
    Pyramid,
    Wedge,
    Torus,
}
