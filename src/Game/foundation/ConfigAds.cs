/*
 * Ad settings held by RemoteGameConfig; a value absent from the JSON keeps its initializer.
 */
namespace Defines;

public class ConfigAds
{
    public float DelayBetweenFS = 30f;
}
