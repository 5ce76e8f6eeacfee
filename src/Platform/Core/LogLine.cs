/*
 * Keeps the text as passed, without the console's level prefix.
 */
namespace Knotless.Platform;

public readonly record struct LogLine(LogLevel Level, string Text);
