namespace Defines;

/// <summary>The tags by which objects tell sides apart.</summary>
public static class Tag
{
    public const string PLAYER = "Player";
    public const string ENEMY = "Enemy";
    public const string COLLECTIBLE = "Collectible";
}
