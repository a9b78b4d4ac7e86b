using System.Numerics;

namespace CoilArena.Host.Ui;

/// <summary>
/// Root of a user-interface tree. Its own rectangle is the whole screen; everything below it is laid out in
/// canvas units, which <see cref="ScaleFactor"/> turns into pixels.
/// </summary>
public sealed class Canvas : Component
{
    private float mConstantScale = 1f;

    public Vector2 ReferenceSize { get; set; } = new(1280, 720);
    public CanvasMode Mode { get; set; } = CanvasMode.ScreenOverlay;
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.Fit;

    /// <summary>Higher orders are drawn later and take pointer presses first.</summary>
    public int SortOrder { get; set; }

    /// <summary>The camera object that draws a <see cref="CanvasMode.Camera"/> canvas; none for an overlay.</summary>
    public SceneObject? Camera { get; set; }

    /// <summary>Pixels per canvas unit. Follows the screen size unless set, which switches to <see cref="CanvasScaleMode.Constant"/>.</summary>
    public float ScaleFactor
    {
        get
        {
            if (ScaleMode == CanvasScaleMode.Constant) return mConstantScale;
            var screen = SceneObject.Engine.Ui.ScreenSize;
            var r = ReferenceSize;
            if (r.X <= 0 || r.Y <= 0) return 1f;
            return ScaleMode == CanvasScaleMode.MatchHeight
                ? screen.Y / r.Y
                : MathF.Min(screen.X / r.X, screen.Y / r.Y);
        }
        set
        {
            if (!(value > 0) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A canvas scale factor must be a positive number.");
            mConstantScale = value;
            ScaleMode = CanvasScaleMode.Constant;
        }
    }

    /// <summary>True when no canvas sits above this one; only root canvases are sorted and drawn as trees.</summary>
    public bool IsRoot => Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() == null;

    internal int Registration;

    protected internal override void OnCreate() => SceneObject.Engine.Ui.Register(this);

    protected internal override void OnDestroyed() => SceneObject.Engine.Ui.Unregister(this);
}
