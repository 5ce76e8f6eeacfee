/*
 * Picks the console stream and prefix, and filters the kept lines.
 */
namespace Knotless.Platform;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
