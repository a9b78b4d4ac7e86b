using System.Numerics;

namespace CoilArena.Host.Ui;

/// <summary>Gets the release of a pointer whose press this element took, wherever the release happens.</summary>
public interface IPointerReleaseHandler
{
    void OnPointerRelease(PointerEventData eventData);
}
