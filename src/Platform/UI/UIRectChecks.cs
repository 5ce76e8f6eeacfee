/*
 * Tests a rect for null and a destroyed owner together.
 */
namespace Knotless.Platform;

internal static class UIRectChecks
{
    public static bool IsAliveRect([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this UIRect? rect) => rect is not null && !rect.Owner.IsDestroyed;
}
