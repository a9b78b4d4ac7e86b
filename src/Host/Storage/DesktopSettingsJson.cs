using System.Text.Json.Serialization;

namespace CoilArena.Host.Storage;

/// <summary>The desktop settings' JSON form.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(DesktopSettings))]
public partial class DesktopSettingsJson : JsonSerializerContext
{
    /// <summary>The one instance, made with the host's JSON options.</summary>
    public static DesktopSettingsJson Shared { get; } = new(JsonUtil.NewOptions());
}
