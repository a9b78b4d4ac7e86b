using System.Numerics;

namespace CoilArena.Host.Ui;

public enum CanvasMode
{
    /// <summary>Drawn over the whole window after the scene.</summary>
    ScreenOverlay = 0,

    /// <summary>Drawn through <see cref="Canvas.Camera"/>, filling that camera's view; the rectangle maths are the same.</summary>
    Camera = 1,
}
