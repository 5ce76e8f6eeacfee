namespace Knotless.Platform;

/// <summary>Told when the pointer goes down and up on the element without dragging in between.</summary>
public interface IClickHandler
{
    void OnClick(PointerEvent e);
}
