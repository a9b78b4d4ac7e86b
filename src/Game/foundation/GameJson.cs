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
}
