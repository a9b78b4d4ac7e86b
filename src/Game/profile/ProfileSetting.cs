namespace CoilArena.Game.Profile;

/// <summary>The player's settings, kept as JSON under "settings".</summary>
public class ProfileSetting
{
    public bool Vibrate = true;
}
