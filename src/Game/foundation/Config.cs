namespace Defines;

public static class Config
{
    /// <summary>The live remote configuration; replaced as a whole when the remote value is read.</summary>
    public static RemoteGameConfig Remote = new();

    public const float BODY_DISTANCE = 0.3f;
}
