/*
 * Root of the remote settings, serialized through GameJsonContext; both sections start with
 * defaults.
 */
namespace Defines;

public class RemoteGameConfig
{
    public ConfigAds Ads = new();
    public ConfigPlayer Player = new();
}
