using System.Numerics;

namespace Knotless.Platform;

/// <summary>The on-screen part of a test banner: a labelled strip across the full width of the window.</summary>
internal static class BannerStrip
{
    public const string ObjectName = "TestBanner";

    /// <summary>A full-width strip's height on a portrait window (see <see cref="AdSize.AnchoredAdaptive"/>).</summary>
    private const float PortraitHeight = 108;

    public static SceneObject Build(Node overlay, AdPosition position, AdSize size, Action onBody)
    {
        var y = position switch
        {
            AdPosition.Top => 1f,
            AdPosition.Center => 0.5f,
            _ => 0f,
        };
        var width = size.Width == AdSize.FullWidth ? 0 : size.Width;
        var (anchorMin, anchorMax) = size.Width == AdSize.FullWidth ? (new Vector2(0, y), new Vector2(1, y)) : (new Vector2(0.5f, y), new Vector2(0.5f, y));
        var strip = TestAdLook.Part(overlay, ObjectName, anchorMin, anchorMax, new(0.5f, y), Vector2.Zero, new(width, size.Height));
        var image = TestAdLook.Paint(strip, TestAdLook.Ink);
        TestAdLook.Press(strip, image, onBody);

        // A thin accent line on the edge that faces the game.
        var edge = y > 0.5f ? 0f : 1f;
        var line = TestAdLook.Part(strip.Node, "Edge", new(0, edge), new(1, edge), new(0.5f, edge), Vector2.Zero, new(0, 4));
        TestAdLook.Paint(line, TestAdLook.Badge, receivesPointer: false);

        // The badge and the text grow with the strip, which is taller on wide windows: there the overlay canvas
        // is scaled down the most, and portrait sizes left the small print about ten pixels high.
        var scale = Math.Max(1, size.Height / PortraitHeight);
        TestAdLook.AddBadge(strip.Node, new(0, 0.5f), new(24, 0), scale);
        var inset = 24 + (172 * scale);
        var text = TestAdLook.Part(strip.Node, "Text", Vector2.Zero, Vector2.One, new(0, 0.5f), new(inset, 0), new(-inset - 24, -16));
        var title = TestAdLook.Part(text.Node, "Title", new(0, 0.5f), new(1, 1), new(0, 1), Vector2.Zero, Vector2.Zero);
        TestAdLook.Write(title, "Knotless test banner", 30 * scale, TestAdLook.Paper, Alignment.MiddleLeft).wrap = false;
        var note = TestAdLook.Part(text.Node, "Note", new(0, 0), new(1, 0.5f), new(0, 0), Vector2.Zero, Vector2.Zero);
        TestAdLook.Write(note, "Simulated ad network · a tap opens nothing", 22 * scale, TestAdLook.Muted, Alignment.MiddleLeft).wrap = false;
        return strip;
    }
}
