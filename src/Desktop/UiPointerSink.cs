/*
 * Translates window pointer events into the UI's own phases and queues them, unless an
 * advertisement is showing.
 */
using System.Numerics;

namespace CoilArena.Desktop;

/// <summary>Window pointer events into the UI; a finished advertisement's close button takes them first.</summary>
public sealed class UiPointerSink(GameHost host) : IPointerSink
{
    public void OnPointer(DevicePointerPhase phase, float x, float y, int pointerId)
    {
        var ad = host.Ads.Current;
        if (ad != null)
        {
            if (phase == DevicePointerPhase.Release && AdOverlayPainter.CloseButton(host.Engine.Ui.ScreenSize).Contains(new Vector2(x, y))) host.CloseAd();
            // Swallows every event while an advertisement is up, so nothing beneath it reacts.
            return;
        }
        var p = phase switch
        {
            DevicePointerPhase.Press => Host.Ui.PointerPhase.Press,
            DevicePointerPhase.Release => Host.Ui.PointerPhase.Release,
            _ => Host.Ui.PointerPhase.Move,
        };
        // Queued rather than handled here, which lets the run recorder visit the events before the
        // frame consumes them.
        host.Engine.Ui.QueuePointer(p, new Vector2(x, y), pointerId);
    }
}
