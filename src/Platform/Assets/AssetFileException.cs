namespace Knotless.Platform;

/// <summary>A scene, template or asset file that cannot be read; the message names the file and the item.</summary>
public sealed class AssetFileException(string message, Exception? inner = null) : Exception(message, inner);
