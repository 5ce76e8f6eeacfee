namespace Knotless.Platform;

/// <summary>Told when the pointer goes down on the element (or on a child that does not handle it) and when it goes up again.</summary>
public interface IPressHandler
{
    void OnPress(PointerEvent e);

    void OnRelease(PointerEvent e);
}
