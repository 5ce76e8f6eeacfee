using System.Reflection;

namespace Knotless.Platform;

/// <summary>A method to call by name on a component once game time reaches <see cref="Due"/>.</summary>
internal sealed class ScheduledCall(Component target, MethodInfo method, double due)
{
    public Component Target { get; } = target;

    public MethodInfo Method { get; } = method;

    public double Due { get; } = due;

    /// <summary>It has run, was cancelled or its component went; it will not run (again).</summary>
    public bool Done { get; set; }
}
