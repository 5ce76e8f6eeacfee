namespace Knotless.Platform.Desktop;

/// <summary>How far the pen moves for a character at a size.</summary>
public interface IGlyphMetrics
{
    float Advance(int codepoint, float fontSize);
}
