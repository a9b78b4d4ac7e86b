namespace CoilArena.Host.Services;

/// <summary>How the built-in advertising simulator behaves.</summary>
public enum AdsMode
{
    /// <summary>Every advertisement is available and watched to the end.</summary>
    Ready = 0,

    /// <summary>Nothing is available: interstitial loads fail for lack of fill, rewarded videos are unavailable.</summary>
    None = 1,

    /// <summary>Everything looks available, but every show fails.</summary>
    Fail = 2,

    /// <summary>Rewarded videos are closed by the viewer before the reward; interstitials run normally.</summary>
    Close = 3,
}
