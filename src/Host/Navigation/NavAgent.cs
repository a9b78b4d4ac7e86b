using System.Numerics;

namespace CoilArena.Host.Navigation;

/// <summary>
/// Walks its object over the walkable area. <see cref="SetDestination"/> asks for a path, which the next
/// navigation update resolves (<see cref="PathPending"/> until then); the agent then accelerates along it, turns
/// its object's yaw toward the way it moves, and stops at <see cref="StoppingDistance"/> from the end.
/// While enabled it also keeps its object on the walkable area when other code moves the object directly:
/// a move into a blocked cell is cut at the edge and slides along it, so a wall cannot be crossed.
/// A disabled or inactive agent does nothing and forgets its path.
/// </summary>
public sealed class NavAgent : Component
{
    private float mSpeed = 3.5f;
    private float mAcceleration = 8f;
    private float mAngularSpeed = 120f;
    private float mRadius = 0.25f;
    private float mStoppingDistance;

    private readonly NavPath mPath = new();
    private int mCorner;
    private bool mHasPath;
    private bool mPending;
    private Vector3 mDestination;
    private float mRemaining;
    private float mCurrentSpeed;
    private Vector3 mVelocity;
    private Vector2 mLastValid;
    private bool mHasLastValid;
    internal int Index = -1;

    /// <summary>Top speed in world units per second.</summary>
    public float Speed { get => mSpeed; set => mSpeed = NonNegative(value, nameof(Speed)); }

    /// <summary>Speed change in world units per second squared, used to start and to brake before the end.</summary>
    public float Acceleration { get => mAcceleration; set => mAcceleration = NonNegative(value, nameof(Acceleration)); }

    /// <summary>Turning speed of the object's yaw in degrees per second.</summary>
    public float AngularSpeed { get => mAngularSpeed; set => mAngularSpeed = NonNegative(value, nameof(AngularSpeed)); }

    /// <summary>
    /// The agent's size, for game code; the walkable area itself is eroded by the surface's
    /// <see cref="NavSurface.AgentRadius"/>, which all agents share.
    /// </summary>
    public float Radius { get => mRadius; set => mRadius = NonNegative(value, nameof(Radius)); }

    /// <summary>The agent stops once the rest of its path is this short.</summary>
    public float StoppingDistance { get => mStoppingDistance; set => mStoppingDistance = NonNegative(value, nameof(StoppingDistance)); }

    /// <summary>The point last asked for with <see cref="SetDestination"/>.</summary>
    public Vector3 Destination => mDestination;

    /// <summary>A request made with <see cref="SetDestination"/> waits for the next navigation update.</summary>
    public bool PathPending => mPending;

    public bool HasPath => mHasPath;

    /// <summary>
    /// Length of the rest of the path from the object to its end; 0 without a path or after arriving. While a
    /// request is pending it keeps the value of the previous path.
    /// </summary>
    public float RemainingDistance => mRemaining;

    /// <summary>Movement of the last navigation update, in world units per second.</summary>
    public Vector3 Velocity => mVelocity;

    /// <summary>The corners being followed (valid while <see cref="HasPath"/>).</summary>
    public NavPath Path => mPath;

    /// <summary>
    /// Asks for a path to <paramref name="target"/>, resolved at the next navigation update. A target off the
    /// walkable area or out of reach leads to the nearest reachable point instead. False (and nothing asked)
    /// when the agent is disabled or inactive or no walkable area exists.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z))
            throw new ArgumentException("The destination must be a finite point.", nameof(target));
        if (Destroyed || !IsActiveAndEnabled || !SceneObject.Engine.Navigation.HasWalkableArea) return false;
        mDestination = target;
        mPending = true;
        return true;
    }

    /// <summary>Drops the path and any pending request and stands still.</summary>
    public void ResetPath()
    {
        mPending = false;
        ClearPath();
        mCurrentSpeed = 0f;
        mVelocity = Vector3.Zero;
    }

    /// <summary>
    /// Puts the object at <paramref name="position"/> (the nearest walkable point within the world's snap
    /// distance if it is not walkable) and drops the path.
    /// </summary>
    public void Warp(Vector3 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z))
            throw new ArgumentException("The position must be a finite point.", nameof(position));
        ResetPath();
        var world = SceneObject.Engine.Navigation;
        if (world.ClosestWalkable(position, world.SnapDistance, out var snapped))
        {
            Transform.Position = new Vector3(snapped.X, position.Y, snapped.Z);
            mLastValid = new Vector2(snapped.X, snapped.Z);
            mHasLastValid = true;
        }
        else
        {
            Transform.Position = position;
            mHasLastValid = false;
        }
    }

    protected internal override void OnCreate() => SceneObject.Engine.Navigation.Register(this);
    protected internal override void OnDeactivate() => Suspend();
    protected internal override void OnDestroyed() => SceneObject.Engine.Navigation.Unregister(this);

    private static float NonNegative(float value, string name)
    {
        if (!(value >= 0f) || !float.IsFinite(value))
            throw new ArgumentOutOfRangeException(name, value, $"{name} must be zero or positive.");
        return value;
    }

    private void ClearPath()
    {
        mHasPath = false;
        mPath.Clear();
        mCorner = 0;
        mRemaining = 0f;
    }

    /// <summary>Disabled or inactive: forget the path and where the object last stood.</summary>
    internal void Suspend()
    {
        if (mPending || mHasPath || mHasLastValid || mCurrentSpeed != 0f)
        {
            ResetPath();
            mHasLastValid = false;
        }
    }

    /// <summary>The walkable area was laid out anew (another map): earlier positions mean nothing now.</summary>
    internal void ForgetPosition() => mHasLastValid = false;

    internal void Step(NavWorld world, NavGrid grid, float dt)
    {
        if (grid.IsEmpty)
        {
            if (mPending) { mPending = false; ClearPath(); }
            mCurrentSpeed = 0f;
            mVelocity = Vector3.Zero;
            mHasLastValid = false;
            return;
        }

        var t = Transform;
        var pos3 = t.Position;
        var p = new Vector2(pos3.X, pos3.Z);
        bool onArea = KeepOnArea(world, grid, ref p);
        if (p.X != pos3.X || p.Y != pos3.Z) t.Position = new Vector3(p.X, pos3.Y, p.Y);

        if (mPending) Resolve(world, grid, p);

        if (!onArea || !mHasPath)
        {
            mVelocity = Vector3.Zero;
            if (!mHasPath) mCurrentSpeed = 0f;
            return;
        }

        var before = p;
        Advance(ref p, dt);
        var moved = p - before;
        if (moved.X != 0f || moved.Y != 0f)
        {
            // The path's legs are walkable, but the object may have been pushed off them: cut at the edge again.
            p = world.Constrain(grid, before, p);
            moved = p - before;
            pos3 = t.Position;
            t.Position = new Vector3(p.X, pos3.Y, p.Y);
            mLastValid = p;
        }
        // Standing once arrived; otherwise the movement of this update.
        mVelocity = dt > 0f && mHasPath ? new Vector3(moved.X / dt, 0f, moved.Y / dt) : Vector3.Zero;
        if (mAngularSpeed > 0f && moved.LengthSquared() > 1e-12f)
        {
            var look = Rotation.Look(new Vector3(moved.X, 0f, moved.Y));
            t.Rotation = Rotation.RotateToward(t.Rotation, look, mAngularSpeed * dt);
        }
    }

    // Puts p back on the area if needed; false when the object is off the area and nothing walkable is near.
    private bool KeepOnArea(NavWorld world, NavGrid grid, ref Vector2 p)
    {
        if (mHasLastValid && grid.IsWalkable(mLastValid.X, mLastValid.Y)
            && Vector2.DistanceSquared(p, mLastValid) <= world.TeleportDistance * world.TeleportDistance)
        {
            p = world.Constrain(grid, mLastValid, p);
        }
        else if (!grid.IsWalkable(p.X, p.Y))
        {
            // Placed (or left by a changed area) off the walkable area: take the nearest walkable point.
            if (!grid.Closest(p.X, p.Y, world.SnapDistance, 0, out var near))
            {
                mHasLastValid = false;
                return false;
            }
            p = near;
        }
        mLastValid = p;
        mHasLastValid = true;
        return true;
    }

    private void Resolve(NavWorld world, NavGrid grid, Vector2 p)
    {
        mPending = false;
        ClearPath();
        int label = grid.LabelAt(p.X, p.Y);
        if (label == 0) return;
        var dest = new Vector2(mDestination.X, mDestination.Z);
        if (grid.LabelAt(dest.X, dest.Y) != label)
        {
            // Off the area or out of reach: head for the nearest point that can be reached.
            if (!grid.Closest(dest.X, dest.Y, float.PositiveInfinity, label, out dest)) return;
        }
        if (!world.FindPath(grid, p, dest, mPath)) return;
        mHasPath = true;
        mCorner = 1;
        mRemaining = RemainingFrom(p);
        if (mRemaining <= mStoppingDistance + 1e-4f) ClearPath();
    }

    private float RemainingFrom(Vector2 p)
    {
        var corners = mPath.Corners;
        if (mCorner >= corners.Count) return 0f;
        var c = corners[mCorner];
        float d = Vector2.Distance(p, new Vector2(c.X, c.Z));
        for (int i = mCorner + 1; i < corners.Count; i++)
        {
            var a = corners[i - 1];
            var b = corners[i];
            d += Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
        }
        return d;
    }

    private void Advance(ref Vector2 p, float dt)
    {
        float remaining = RemainingFrom(p);
        float toStop = remaining - mStoppingDistance;
        if (toStop <= 1e-4f) { Arrive(); return; }

        if (mAcceleration > 0f)
        {
            // Brake so that the speed reaches zero at the stopping point.
            float brake = MathF.Sqrt(2f * mAcceleration * toStop);
            float desired = MathF.Min(mSpeed, brake);
            mCurrentSpeed = MathF.Min(mCurrentSpeed + mAcceleration * dt, desired);
        }
        else
        {
            mCurrentSpeed = mSpeed;
        }

        float travel = MathF.Min(mCurrentSpeed * dt, toStop);
        var corners = mPath.Corners;
        while (travel > 0f && mCorner < corners.Count)
        {
            var c3 = corners[mCorner];
            var c = new Vector2(c3.X, c3.Z);
            float d = Vector2.Distance(p, c);
            if (d <= travel)
            {
                p = c;
                travel -= d;
                mCorner++;
            }
            else
            {
                p += (c - p) * (travel / d);
                travel = 0f;
            }
        }

        mRemaining = RemainingFrom(p);
        if (mRemaining - mStoppingDistance <= 1e-4f) Arrive();
    }

    private void Arrive()
    {
        ClearPath();
        mCurrentSpeed = 0f;
    }
}
