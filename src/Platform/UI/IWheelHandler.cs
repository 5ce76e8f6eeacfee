namespace Knotless.Platform;

/// <summary>Told when the wheel turns while the pointer is over the element.</summary>
public interface IWheelHandler
{
    void OnWheel(PointerEvent e);
}
