namespace CoilArena.Game.Flow;

/// <summary>
/// The bridge between the game and the user-interface flow: sends game events into it, and turns the
/// events that concern the match into calls of the match manager. It listens while it is active.
/// </summary>
public sealed class GameEventMgr : Component
{
    private UiFlow? mFlow;
    private readonly Action<GameEventMessage> mOnMessage;

    public GameEventMgr() => mOnMessage = OnMessage;

    /// <summary>Sends a game event, without a sender, into the flow.</summary>
    public static void SendEvent(string eventName)
    {
        var flow = Engine.Current.Ui.Flow;
        if (flow == null) Log.Warning($"No user-interface flow to send the '{eventName}' game event to.");
        else flow.SendEvent(eventName);
    }

    public static void ShowPopup(string name)
    {
        var flow = Engine.Current.Ui.Flow;
        if (flow == null) Log.Warning($"No user-interface flow to show the popup '{name}'.");
        else flow.ShowPopup(name);
    }

    protected override void OnActivate()
    {
        mFlow = SceneObject.GetComponentInParent<UiFlow>() ?? SceneObject.Engine.Ui.Flow;
        mFlow?.AddListener(mOnMessage);
    }

    protected override void OnDeactivate() => mFlow?.RemoveListener(mOnMessage);

    public void OnMessage(GameEventMessage? message)
    {
        if (message == null) return;
        Log.Info("Received the '" + message.EventName + "' game event.");
        if (message.Sender != null) Log.Info($"'{message.EventName}' [{message.Sender.Name}]");
        if (string.IsNullOrEmpty(message.EventName)) return;
        switch (message.EventName)
        {
            case "play": GameMgr.Instance.Play(); break;
            case "loading_completed": GameMgr.Instance.ShowInterstitial(); break;
            case "watch_for_head": GameMgr.Instance.WatchForHead(); break;
            case "watch_for_revive": GameMgr.Instance.WatchForRevive(); break;
            case "give_up": GameMgr.Instance.GiveUp(); break;
        }
    }
}
