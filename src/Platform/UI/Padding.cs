namespace Knotless.Platform;

/// <summary>Space kept free inside a layout group's rect, in canvas units.</summary>
public sealed class Padding
{
    public float left;
    public float right;
    public float top;
    public float bottom;
}
