using System.Numerics;

namespace CoilArena.Host.Ui;

/// <summary>A rectangle in screen pixels: origin at the window's top-left corner, y growing downwards, as the window reports the mouse.</summary>
public readonly record struct PixelRect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;
}
