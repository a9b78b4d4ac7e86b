using System.Numerics;

namespace CoilArena.Game.Snakes;

/// <summary>
/// On-screen stick: turns the thumb's offset from the background's centre into an input of length at most 1
/// (1 = one background radius, whatever the resolution or canvas scale), moves the handle to match and
/// publishes the two axes on <see cref="OnData"/> after every press, drag and release.
/// Vertical is positive when the thumb goes up the screen.
/// </summary>
public class Joystick : Component, IPointerPressHandler, IPointerDragHandler, IPointerReleaseHandler
{
    public static readonly Channel<float, float> OnData = new("Joystick.OnData");

    protected internal float handleRange = 1;
    protected internal float deadZone = 0;
    protected internal AxisOptions axisOptions = AxisOptions.Both;
    protected internal bool snapX = false;
    protected internal bool snapY = false;

    protected internal RectTransform? background = null;
    protected internal RectTransform? handle = null;
    protected internal RectTransform? baseRect = null;
    protected internal Canvas? canvas;
    protected internal SceneObject? cam;

    protected internal Vector2 input = Vector2.Zero;

    public float Horizontal => snapX ? SnapFloat(input.X, AxisOptions.Horizontal) : input.X;
    public float Vertical => snapY ? SnapFloat(input.Y, AxisOptions.Vertical) : input.Y;
    public Vector2 Direction => new(Horizontal, Vertical);

    public float HandleRange
    {
        get => handleRange;
        set => handleRange = MathF.Abs(value);
    }

    public float DeadZone
    {
        get => deadZone;
        set => deadZone = MathF.Abs(value);
    }

    public AxisOptions AxisOptions
    {
        get => axisOptions;
        set => axisOptions = value;
    }

    public bool SnapX
    {
        get => snapX;
        set => snapX = value;
    }

    public bool SnapY
    {
        get => snapY;
        set => snapY = value;
    }

    protected override void OnFirstFrame()
    {
        HandleRange = handleRange;
        DeadZone = deadZone;
        baseRect = GetComponent<RectTransform>();
        canvas = GetComponentInParent<Canvas>();
        if (canvas == null) Log.Error("The Joystick is not placed inside a canvas");

        var bg = Background;
        var h = Handle;
        bg.Pivot = new Vector2(0.5f, 0.5f);
        h.AnchorMin = new Vector2(0.5f, 0.5f);
        h.AnchorMax = new Vector2(0.5f, 0.5f);
        h.Pivot = new Vector2(0.5f, 0.5f);
        h.AnchoredPosition = Vector2.Zero;

        cam = null;
        if (canvas != null && canvas.Mode == CanvasMode.Camera) cam = canvas.Camera;
    }

    public virtual void OnPointerPress(PointerEventData eventData) => OnPointerDrag(eventData);

    public void OnPointerDrag(PointerEventData eventData)
    {
        if (canvas == null) return;
        if (canvas.Mode == CanvasMode.ScreenOverlay) cam = null;

        var c = Background.ScreenPivot;   // a camera canvas fills its camera's view, so the same pixels
        var radius = Background.SizeDelta / 2;
        var offset = eventData.Position - c;
        offset.Y = -offset.Y;   // screen pixels grow downwards; the stick's up is up
        input = offset / (radius * canvas.ScaleFactor);
        FormatInput();
        float magnitude = input.Length();
        HandleInput(magnitude, magnitude > 0 ? input / magnitude : Vector2.Zero, radius, cam);
        Handle.AnchoredPosition = input * radius * handleRange;
        OnData.Raise(Horizontal, Vertical);
    }

    /// <summary>Applies the dead zone and keeps the input inside the unit circle. Radius and camera are for derived sticks.</summary>
    protected virtual void HandleInput(float magnitude, Vector2 normalised, Vector2 radius, SceneObject? camera)
    {
        if (magnitude > deadZone)
        {
            if (magnitude > 1) input = normalised;
        }
        else
        {
            input = Vector2.Zero;
        }
    }

    public virtual void OnPointerRelease(PointerEventData eventData)
    {
        input = Vector2.Zero;
        if (handle != null) handle.AnchoredPosition = Vector2.Zero;
        OnData.Raise(Horizontal, Vertical);
    }

    /// <summary>The background's centre and radius in screen pixels, once the stick is set up; for synthetic pointers.</summary>
    public bool TryGetScreenGeometry(out Vector2 centre, out Vector2 radiusPixels)
    {
        if (canvas == null || background == null || !IsSetUp)
        {
            centre = radiusPixels = Vector2.Zero;
            return false;
        }
        centre = background.ScreenPivot;
        radiusPixels = background.SizeDelta / 2 * canvas.ScaleFactor;
        return true;
    }

    private bool IsSetUp => baseRect != null;

    private RectTransform Background =>
        background ?? throw new InvalidOperationException($"Joystick on '{Name}' has no background set.");

    private RectTransform Handle =>
        handle ?? throw new InvalidOperationException($"Joystick on '{Name}' has no handle set.");

    private void FormatInput()
    {
        if (axisOptions == AxisOptions.Horizontal) input.Y = 0f;
        else if (axisOptions == AxisOptions.Vertical) input.X = 0f;
    }

    private float SnapFloat(float value, AxisOptions snapAxis)
    {
        if (value == 0) return value;
        if (axisOptions != AxisOptions.Both) return value > 0 ? 1 : -1;

        float angle = AngleFromUp(input);
        if (snapAxis == AxisOptions.Horizontal)
        {
            if (angle < 22.5f || angle > 157.5f) return 0;
            return value > 0 ? 1 : -1;
        }
        if (snapAxis == AxisOptions.Vertical)
        {
            if (angle > 67.5f && angle < 112.5f) return 0;
            return value > 0 ? 1 : -1;
        }
        return value;
    }

    private static float AngleFromUp(Vector2 v)
    {
        float len = v.Length();
        if (len < 1e-15f) return 0f;
        float cos = Math.Clamp(v.Y / len, -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI);
    }
}
