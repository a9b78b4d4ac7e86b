using System.Numerics;

namespace CoilArena.Host.Ui;

/// <summary>Takes the press of a pointer that lands on this element (or on a child without a handler of its own).</summary>
public interface IPointerPressHandler
{
    void OnPointerPress(PointerEventData eventData);
}
