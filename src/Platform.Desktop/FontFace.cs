namespace Knotless.Platform.Desktop;

/// <summary>A font file found on the machine and the characters it covers.</summary>
/// <param name="Index">The face within a font collection file.</param>
public sealed record FontFace(string File, int Index, CodepointRanges Coverage);
