using System.Text.Json;

namespace Knotless.Platform;

/// <summary>How the game's hand-edited JSON files are read, by the engine and by the programs around it alike.</summary>
public static class DataJson
{
    /// <summary>Comments and trailing commas allowed: designers write these files by hand.</summary>
    public static JsonDocumentOptions DocumentOptions { get; } = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
}
