using System.Numerics;
using Raylib_cs;

namespace CoilArena.Desktop.Rendering;

/// <summary>Draws the user interface over the finished 3D frame; the window calls it once per frame.</summary>
public interface IUiPainter
{
    void Paint(Painter2D painter, int screenWidth, int screenHeight);
}
