using CoilArena.Host;

namespace CoilArena.Autoplay;

/// <summary>What the bot sees of the running game: the engine, the screen's flow, the match and the advertisement on show.</summary>
public interface IBotHost
{
    Engine Engine { get; }
    AdsSimulator Ads { get; }
    UiFlow? Flow { get; }
    MatchObjects.Built? Match { get; }
}
