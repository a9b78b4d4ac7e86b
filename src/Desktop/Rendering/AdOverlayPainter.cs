/*
 * Draws the overlay from the AdOverlay's state and keeps none of its own. Sizes follow the window
 * height through one scale factor, and the close button's rectangle is computed apart from the
 * drawing, so other code can ask for the same area.
 */
using System.Numerics;

namespace CoilArena.Desktop.Rendering;

/// <summary>The advertising simulator's full-screen overlay: a fake advertisement, a countdown and a close button.</summary>
public static class AdOverlayPainter
{
    /// <summary>
    /// At 1280x720 this is a 50-pixel square at (1210, 20), leaving 20 pixels to the right edge.
    /// </summary>
    public static PixelRect CloseButton(Vector2 screen) =>
        new(screen.X - 70 * Scale(screen), 20 * Scale(screen), 50 * Scale(screen), 50 * Scale(screen));

    /// <summary>
    /// Heights of 360 and below share the 0.5 floor, which keeps text readable.
    /// </summary>
    private static float Scale(Vector2 screen) => MathF.Max(0.5f, screen.Y / 720f);

    public static void Paint(Painter2D p, AdOverlay? ad, float duration, int width, int height)
    {
        if (ad == null) return;
        var screen = new Vector2(width, height);
        float s = Scale(screen);
        p.Rect(0, 0, width, height, new Color4(0.05f, 0.05f, 0.08f, 0.97f));
        string title = ad.Kind == AdKind.Interstitial ? "ADVERTISEMENT" : "REWARDED VIDEO";
        p.TextCentred(title, width / 2f, height * 0.38f, 56 * s, new Color4(1f, 0.8f, 0.2f));
        p.TextCentred("Coil Arena Deluxe - now with twice the coils!", width / 2f, height * 0.5f, 28 * s, Color4.White);
        // A zero duration counts as finished, avoiding a division by zero; 6 of 15 seconds left
        // gives 0.6.
        float progress = duration <= 0 ? 1 : 1 - ad.SecondsLeft / duration;
        p.RoundedRect(width * 0.3f, height * 0.62f, width * 0.4f, 14 * s, 0.5f, new Color4(1, 1, 1, 0.15f));
        p.RoundedRect(width * 0.3f, height * 0.62f, width * 0.4f * progress, 14 * s, 0.5f, new Color4(0.3f, 0.8f, 0.4f));
        var close = CloseButton(screen);
        if (ad.CanClose)
        {
            p.Circle(close.Center.X, close.Center.Y, close.Width / 2, new Color4(1, 1, 1, 0.9f));
            p.TextCentred("X", close.Center.X, close.Center.Y, 30 * s, new Color4(0.1f, 0.1f, 0.1f));
        }
        else
        {
            // Rounding up shows 1 until the last second has run out.
            p.TextCentred(MathF.Ceiling(ad.SecondsLeft).ToString(System.Globalization.CultureInfo.InvariantCulture), close.Center.X, close.Center.Y, 30 * s, Color4.White);
        }
    }
}
