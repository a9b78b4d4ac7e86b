using System.Numerics;

namespace CoilArena.Host.Rendering;

/// <summary>
/// The camera, driven by the animation controller on the same object: each state name has a pose
/// (an offset from the followed target); a state change moves the camera there smoothly.
/// </summary>
public sealed class CameraRig : Component
{
    public readonly record struct Pose(Vector3 Offset, float FieldOfView);

    public Transform? Target;
    public Dictionary<string, Pose> Poses = new(StringComparer.Ordinal);
    public Pose DefaultPose = new(new Vector3(0, 11f, -7.5f), 45f);
    public float BlendSeconds = 1.2f;

    private Animator? mAnimator;
    private Pose mFrom;
    private Pose mTo;
    private string mState = "";
    private float mBlend = 1f;
    private Vector3 mFocus;

    public Vector3 Eye { get; private set; }
    public Vector3 Focus => mFocus;
    public float FieldOfView { get; private set; } = 45f;
    public string State => mState;

    protected internal override void OnCreate()
    {
        mAnimator = SceneObject.GetComponent<Animator>();
        mFrom = mTo = DefaultPose;
        Apply(mTo);
    }

    protected internal override void OnFrame()
    {
        var s = mAnimator?.State ?? "";
        if (s != mState)
        {
            mState = s;
            mFrom = Current();
            mTo = Poses.TryGetValue(s, out var p) ? p : DefaultPose;
            mBlend = 0f;
        }
        // Unscaled: the camera keeps moving while a popup pauses the game.
        if (mBlend < 1f) mBlend = MathF.Min(1f, mBlend + Time.UnscaledDelta / MathF.Max(0.01f, BlendSeconds));
        var target = Target != null && Target.SceneObject.IsAlive ? Target.Position : Vector3.Zero;
        mFocus = Vector3.Lerp(mFocus, target, MathF.Min(1f, Time.UnscaledDelta * 8f));
        Apply(Current());
    }

    private Pose Current()
    {
        float t = Easing.Evaluate(Ease.CubicInOut, mBlend);
        return new Pose(Vector3.Lerp(mFrom.Offset, mTo.Offset, t), mFrom.FieldOfView + (mTo.FieldOfView - mFrom.FieldOfView) * t);
    }

    private void Apply(Pose p)
    {
        Eye = mFocus + p.Offset;
        FieldOfView = p.FieldOfView;
        Transform.Position = Eye;
        Transform.LookAt(mFocus);
    }
}
