// TEMPORARY: declarations of host APIs being built on other branches; removed at merge.
using System.Numerics;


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
}

namespace CoilArena
{
    using CoilArena.Host;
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
