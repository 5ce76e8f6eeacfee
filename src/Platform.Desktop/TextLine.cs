namespace Knotless.Platform.Desktop;

/// <summary>One laid-out line: characters [Start, End) of the text, Width pixels wide.</summary>
public readonly record struct TextLine(int Start, int End, float Width);
