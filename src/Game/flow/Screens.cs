using System.Globalization;

namespace CoilArena.Game.Flow;

/// <summary>The menu view: offers the rewarded video only while one is available; its Quit button ends the game.</summary>
public sealed class Menu : Component
{
    public SceneObject? ButtonWatch;
    public Button? ButtonQuit;

    private bool mIsStarted;

    protected override void OnCreate() => ButtonQuit?.Clicked.Subscribe(() => SceneObject.Engine.RequestQuit());

    protected override void OnActivate()
    {
        if (!mIsStarted)
        {
            mIsStarted = true;
            return;
        }
        ButtonWatch?.SetActive(AdsMgr.Instance.RewardVideoAvailable);
        GameMgr.Instance.SetCameraDriven("Menu");
    }

    // A video used up on this menu is loaded again a moment later: offer it as soon as it is there.
    protected override void OnFrame()
    {
        if (!mIsStarted || ButtonWatch == null) return;
        bool available = AdsMgr.Instance.RewardVideoAvailable;
        if (ButtonWatch.ActiveSelf != available) ButtonWatch.SetActive(available);
    }
}
