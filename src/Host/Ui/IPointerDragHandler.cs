using System.Numerics;

namespace CoilArena.Host.Ui;

/// <summary>Gets the moves of a pointer whose press this element took.</summary>
public interface IPointerDragHandler
{
    void OnPointerDrag(PointerEventData eventData);
}
