/*
 * Lists the vector shapes; sprite files spell these names with exact case.
 */
namespace Knotless.Platform;

public enum ShapeKind
{
    Rectangle,
    RoundedRectangle,
    Circle,
}
