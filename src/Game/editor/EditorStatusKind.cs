/*
 * Selects the colour EditorStatus.Show gives a message.
 */
namespace Game;

public enum EditorStatusKind
{
    Done,
    Refused,
    /// <summary>
    /// Takes Show's default arm, so any unlisted kind shares failedColor.
    /// </summary>
    Failed,
}
