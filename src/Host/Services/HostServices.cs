namespace CoilArena.Host;

/// <summary>The platform services the game talks to (analytics, attribution, remote configuration,
/// advertising, social), each behind a small interface.</summary>
public sealed class HostServices
{
}
