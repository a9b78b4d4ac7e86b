using System.Text.Json.Serialization;

namespace CoilArena.Game.Foundation;

/// <summary>The records the game keeps or receives as JSON texts.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(Profiles))]
[JsonSerializable(typeof(ProfileSetting))]
[JsonSerializable(typeof(RemoteGameConfig))]
public partial class GameJsonContext : JsonSerializerContext
{
    /// <summary>The one instance, made with the host's JSON options.</summary>
    public static GameJsonContext Shared { get; } = new(JsonUtil.NewOptions());

    /// <summary>
    /// Writes and reads back a fresh record of each kind, so the serializer's first use (its metadata, converters
    /// and code) is paid off the main thread rather than in the boot frames that read the profile and the
    /// configuration. Touches no state of the game.
    /// </summary>
    public static void WarmUp()
    {
        JsonUtil.FromJson<RemoteGameConfig>(JsonUtil.ToJson(new RemoteGameConfig(), Shared), Shared);
        JsonUtil.FromJson<Profiles>(JsonUtil.ToJson(new Profiles(), Shared), Shared);
        JsonUtil.FromJson<ProfileSetting>(JsonUtil.ToJson(new ProfileSetting(), Shared), Shared);
    }
}
