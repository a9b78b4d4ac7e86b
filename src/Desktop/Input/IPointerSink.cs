using System.Numerics;

namespace CoilArena.Desktop.Input;

/// <summary>Receives pointer events in window pixels (origin top left, y down).</summary>
public interface IPointerSink
{
    void OnPointer(DevicePointerPhase phase, float x, float y, int pointerId);
}
