// TEMPORARY: declarations of host APIs being built on other branches; removed at merge.
using System.Numerics;

namespace CoilArena.Host
{

public sealed class SphereCollider : Collider { public float Radius = 0.5f; public Vector3 Center; }
public sealed class BoxCollider : Collider { public Vector3 Size = Vector3.One; public Vector3 Center; }
public sealed class CapsuleCollider : Collider { public float Radius = 0.5f; public float Height = 2f; public int Direction = 1; public Vector3 Center; }
public sealed class PhysicsBody : Component { }

public readonly record struct NavRect(Vector2 Center, Vector2 Size);
public sealed class NavSurface : Component { public List<NavRect> Floors = new(); public float CellSize = 0.25f; public float AgentRadius = 0.25f; }
public sealed class NavObstacle : Component { public Vector3 Size = Vector3.One; public Vector3 Center; }
public sealed class NavPath { public List<Vector3> Corners = new(); public bool IsValid; }
public sealed class NavAgent : Component
{
    public float Speed = 3.5f, Acceleration = 8f, AngularSpeed = 120f, Radius = 0.25f, StoppingDistance;
    public Vector3 Destination;
    public bool PathPending;
    public float RemainingDistance;
    public bool SetDestination(Vector3 v) { Destination = v; PathPending = true; return true; }
}
public static class NavQuery
{
    public static bool CalculatePath(Vector3 from, Vector3 to, NavPath path) { _ = from; _ = to; _ = path; return true; }
}


}

namespace CoilArena
{
    using CoilArena.Host;
    public sealed class Joystick : Component { public static readonly Channel<float, float> OnData = new("Joystick.OnData"); }
}

namespace CoilArena
{
    using CoilArena.Host;
    using Defines;
    public static class GameEventMgr
    {
        public static readonly Channel<string, bool> OnPopupAction = new("popup");
        public static void SendEvent(string name) { _ = name; }
        public static void ShowPopup(string name) { _ = name; }
    }
    public sealed class AdsMgr : Singleton<AdsMgr>
    {
        public static readonly Channel OnFullScreenWatched = new(), OnFullScreenFailed = new();
        public static readonly Channel<AdsRewardType> OnRewardVideoWatched = new(), OnRewardVideoFailed = new(), OnRewardVideoClosed = new();
        public bool RewardVideoAvailable => true;
        public void ShowInterstitial() { }
        public void ShowRewardVideo(AdsRewardType t) { _ = t; }
    }
    public sealed class ServicesMgr : Singleton<ServicesMgr>
    {
        public void TrackingLevelStarted(int a, int b, int c, int d, string e) { }
        public void TrackingLevelWin(int a, int b, int c, int d, string e) { }
        public void TrackingLevelFailed(int a, int b, int c, int d, string e) { }
        public void TrackingPlayerDead(int a, int b, int c) { }
        public void TrackingPowerUp(string n) { }
        public void TrackingReviveClicked(string n) { }
        public void TrackingLevel3Win() { }
        public void TrackingLevel10Win() { }
    }
    public sealed class Init : Component { public static readonly Channel OnRemoteConfigApplied = new(); }
}
