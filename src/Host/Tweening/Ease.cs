namespace CoilArena.Host.Tweening;

/// <summary>
/// Easing curves, numbered as the game's timer selector expects (0 to 31), plus <see cref="Flash"/>,
/// a flickering curve used by hurt and appearance flashes.
/// </summary>
public enum Ease
{
    QuadIn, QuadOut, QuadInOut,
    CubicIn, CubicOut, CubicInOut,
    QuartIn, QuartOut, QuartInOut,
    QuintIn, QuintOut, QuintInOut,
    SineIn, SineOut, SineInOut,
    ExpoIn, ExpoOut, ExpoInOut,
    CircIn, CircOut, CircInOut,
    Linear,
    Spring,
    BounceIn, BounceOut, BounceInOut,
    BackIn, BackOut, BackInOut,
    ElasticIn, ElasticOut, ElasticInOut,
    Flash,
}
