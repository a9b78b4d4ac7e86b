namespace CoilArena.Game.Profile;

/// <summary>The player's profile, kept as JSON under "profiles"; the field order is the order of the members.</summary>
public class Profiles
{
    public int Coin;
    public int Squad;
    public int Damage;
    public int Income;
    public int Map;

    /// <summary>Index of the current map, from 0.</summary>
    public int Stage;

    public int Reset;

    /// <summary>Last application pause or quit, in whole seconds since 1970-01-01 UTC.</summary>
    public int LastLogin;
}
