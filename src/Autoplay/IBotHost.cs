namespace CoilArena.Autoplay;

/// <summary>What the bot sees of the running game: the engine, the screen's flow, the match and the advertisement on show.</summary>
public interface IBotHost
{
    Engine Engine { get; }
    AdsSimulator Ads { get; }
    UiFlow? Flow { get; }
    MatchObjects.Built? Match { get; }

    /// <summary>Closes the advertisement on show once it can be closed; through the host, so a recording holds it.</summary>
    void CloseAd();

    /// <summary>Shows a popup by name (the bot giving up opens "Pause"); through the host, so a recording holds it.</summary>
    void ShowPopup(string name);
}
