namespace CoilArena.Host.Services;

/// <summary>An advertisement on screen: a countdown, then a close button.</summary>
public sealed class AdOverlay
{
    private readonly AdsSimulator mOwner;

    internal AdOverlay(AdsSimulator owner, AdKind kind, float seconds)
    {
        mOwner = owner;
        Kind = kind;
        SecondsLeft = seconds;
    }

    public AdKind Kind { get; }
    public float SecondsLeft { get; internal set; }
    public bool CanClose => SecondsLeft <= 0f;
    public bool IsClosed { get; internal set; }

    /// <summary>The close button: closes the advertisement once its countdown has run out; ignored before.</summary>
    public void Close()
    {
        if (CanClose && !IsClosed) mOwner.Finish(this, watched: true);
    }

    /// <summary>A click on the advertisement itself.</summary>
    public void Click() => mOwner.Clicked(this);
}
