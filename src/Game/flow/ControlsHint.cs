using System.Globalization;

namespace CoilArena.Game.Flow;

/// <summary>
/// On the in-game view: the first match of a new profile explains the controls in <see cref="Panel"/> until the
/// player's snake first moves.
/// </summary>
public sealed class ControlsHint : Component
{
    public const string TEXT = "Drag the stick, or use WASD / the arrow keys / a gamepad's stick to steer.   Escape pauses.";

    public SceneObject? Panel;

    private bool mDone;
    private bool mWanted;

    protected override void OnFirstFrame()
    {
        mWanted = ProfileMgr.Instance.IsNew;
        Panel?.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (Panel == null || !mWanted || mDone || !GameMgr.HasInstance) return;
        var game = GameMgr.Instance;
        if (game.IsPlaying && game.Player != null && game.Player.State == Player.STATE.MOVE) mDone = true;
        bool shown = game.IsPlaying && !mDone;
        if (Panel.ActiveSelf != shown) Panel.SetActive(shown);
    }
}
