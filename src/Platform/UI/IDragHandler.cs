namespace Knotless.Platform;

/// <summary>Told when the pointer is moved while held after pressing on the element; a drag cancels the click.</summary>
public interface IDragHandler
{
    void OnDragStart(PointerEvent e);

    void OnDrag(PointerEvent e);

    void OnDragEnd(PointerEvent e);
}
