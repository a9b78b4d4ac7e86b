using System.Numerics;

namespace CoilArena.Game.Snakes;

/// <summary>
/// Steers with keys or a gamepad stick through the on-screen joystick, as a thumb would: a press at the
/// joystick's centre, then drags to centre + direction × radius, and a release when the direction is zero.
/// <see cref="Joystick.OnData"/> therefore stays the one input channel, and the handle moves on screen.
/// Call <see cref="Steer"/> once per frame, before the engine's step.
/// </summary>
public sealed class KeyboardSteer
{
    /// <summary>The pointer id of the synthetic thumb; real pointers use small ids.</summary>
    public const int POINTER_ID = 1000;

    private readonly Engine mEngine;
    private Joystick? mJoystick;
    private bool mDown;
    private Vector2 mLast;

    public KeyboardSteer(Engine engine) => mEngine = engine ?? throw new ArgumentNullException(nameof(engine));

    public bool IsSteering => mDown;

    /// <param name="direction">x to the right, y up the screen; longer than 1 is shortened to 1.</param>
    public void Steer(Vector2 direction)
    {
        if (!float.IsFinite(direction.X) || !float.IsFinite(direction.Y)) direction = Vector2.Zero;
        if (direction.LengthSquared() > 1f) direction = Vector2.Normalize(direction);

        if (direction == Vector2.Zero)
        {
            Lift();
            return;
        }

        var stick = Find();
        if (stick == null || !stick.TryGetScreenGeometry(out var centre, out var radius))
        {
            Lift();
            return;
        }

        var ui = mEngine.Ui;
        if (!mDown)
        {
            ui.QueuePointerTo(stick.SceneObject, PointerPhase.Press, centre, POINTER_ID);
            mDown = true;
            mLast = centre;
        }
        var target = centre + new Vector2(direction.X * radius.X, -direction.Y * radius.Y);
        if (target != mLast)
        {
            ui.QueuePointer(PointerPhase.Move, target, POINTER_ID);
            mLast = target;
        }
    }

    private void Lift()
    {
        if (!mDown) return;
        mEngine.Ui.QueuePointer(PointerPhase.Release, mLast, POINTER_ID);
        mDown = false;
    }

    private Joystick? Find()
    {
        if (mJoystick != null && !mJoystick.IsDestroyed && mJoystick.IsActiveAndEnabled) return mJoystick;
        mJoystick = mEngine.FindFirstComponent<Joystick>();
        return mJoystick;
    }
}
