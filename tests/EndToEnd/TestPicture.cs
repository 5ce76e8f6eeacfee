using System.Numerics;
using BigGustave;

namespace Knotless.EndToEnd;

/// <summary>
/// A hand-made frame with every kind of primitive, laid out in fractions of the window so the
/// checks can find each part in a screenshot of any size. Positions are y up, like the draw list.
/// </summary>
public static class TestPicture
{
    public static readonly Color Background = Color.FromBytes(20, 24, 32);
    public static readonly Color RedLine = Color.FromBytes(255, 0, 0);
    public static readonly Color GreenLine = Color.FromBytes(0, 200, 0);
    public static readonly Color GradientStart = Color.FromBytes(0, 0, 255);
    public static readonly Color GradientEnd = Color.FromBytes(255, 255, 0);
    public static readonly Color ButtonFill = Color.FromBytes(40, 120, 220);
    public static readonly Color LabelColor = Color.FromBytes(250, 250, 250);
    public static readonly Color CircleFill = Color.FromBytes(255, 160, 0);
    public static readonly Color DiamondFill = Color.FromBytes(150, 60, 200);
    public static readonly Color ClippedFill = Color.FromBytes(200, 0, 200);
    public static readonly Color ImageTop = Color.FromBytes(255, 0, 255);
    public static readonly Color ImageBottom = Color.FromBytes(0, 255, 255);
    public static readonly Color FrameFill = Color.FromBytes(240, 240, 240);
    public static readonly Color FrameLine = Color.FromBytes(220, 30, 30);
    public static readonly Color RingFill = Color.FromBytes(255, 255, 255);
    public static readonly Color RingLine = Color.FromBytes(0, 0, 0);
    public static readonly Color EllipseFill = Color.FromBytes(0, 160, 80);
    public static readonly Color EllipseLine = Color.FromBytes(255, 220, 0);
    public static readonly Color NestedInner = Color.FromBytes(230, 200, 40);
    public static readonly Color NestedOuter = Color.FromBytes(40, 200, 230);
    public static readonly Color AfterClips = Color.FromBytes(230, 90, 40);

    public const string ButtonText = "Play 开始";
    public const string LabelText = "Knotless 解开交叉的线";

    /// <summary>Two different Chinese characters drawn alike: a font without them would draw the same "?" twice.</summary>
    public const string ChineseA = "解";
    public const string ChineseB = "线";

    public static (float Y, float X0, float X1) Red => (0.9f, 0.1f, 0.9f);
    public static (float Y, float X0, float X1) Green => (0.85f, 0.1f, 0.9f);
    public static (float Y, float X0, float X1) Gradient => (0.8f, 0.1f, 0.9f);

    /// <summary>Rectangles as (x0, y0, x1, y1) fractions of the window.</summary>
    public static (float X0, float Y0, float X1, float Y1) Button => (0.2f, 0.6f, 0.8f, 0.7f);

    public static (float X0, float Y0, float X1, float Y1) Label => (0.1f, 0.5f, 0.9f, 0.57f);

    public static (float X0, float Y0, float X1, float Y1) Image => (0.1f, 0.3f, 0.4f, 0.45f);

    public static (float X0, float Y0, float X1, float Y1) Clip => (0.1f, 0.1f, 0.5f, 0.2f);

    public static (float X0, float Y0, float X1, float Y1) Clipped => (0.05f, 0.12f, 0.95f, 0.18f);

    /// <summary>Centres (fractions) and radius (fraction of the width) of the two sprites.</summary>
    public static Vector2 CircleCentre => new(0.6f, 0.375f);

    public static Vector2 DiamondCentre => new(0.8f, 0.375f);

    public const float SpriteRadius = 0.06f;

    /// <summary>The two characters' boxes: the second is the first moved right by <see cref="ChineseShift"/> whole pixels.</summary>
    public static (float X0, float Y0, float X1, float Y1) ChineseBox => (0.1f, 0.72f, 0.2f, 0.78f);

    public static int ChineseShift(int width) => (int)MathF.Round(0.2f * width);

    /// <summary>
    /// Outlined shapes along the bottom, sized in pixels: a rounded rectangle with a thick outline,
    /// a small ringed circle (like a board point) on a square of its ring's colour, and a turned ellipse.
    /// </summary>
    public static (float X0, float Y0, float X1, float Y1) Frame => (0.05f, 0.02f, 0.3f, 0.08f);

    public const float FrameLineWidth = 8;
    public const float FrameRadius = 24;

    public static Vector2 RingCentre => new(0.45f, 0.05f);

    public const float RingRadius = 25;
    public const float RingWidth = 4;

    public static Vector2 EllipseCentre => new(0.75f, 0.05f);

    public const float EllipseRx = 130;
    public const float EllipseRy = 36;
    public const float EllipseLineWidth = 8;
    public const float EllipseTurn = 30;

    /// <summary>
    /// Nested clips: <see cref="NestedInner"/> is drawn under both clips, then <see cref="NestedOuter"/>
    /// under the outer one only, then <see cref="AfterClips"/> with no clip left.
    /// </summary>
    public static (float X0, float Y0, float X1, float Y1) OuterClip => (0.1f, 0.21f, 0.5f, 0.29f);

    public static (float X0, float Y0, float X1, float Y1) InnerClip => (0.3f, 0.23f, 0.7f, 0.27f);

    public static (float X0, float Y0, float X1, float Y1) InnerFill => (0.05f, 0.205f, 0.95f, 0.295f);

    public static (float X0, float Y0, float X1, float Y1) OuterFill => (0.05f, 0.21f, 0.95f, 0.22f);

    public static (float X0, float Y0, float X1, float Y1) AfterFill => (0.55f, 0.28f, 0.95f, 0.29f);

    /// <summary>Where the probe program finds the image it draws.</summary>
    public static string ImagePath { get; set; } = "";

    /// <summary>A small PNG: the top half <see cref="ImageTop"/>, the bottom half <see cref="ImageBottom"/>.</summary>
    public static void WriteImage(string path)
    {
        var builder = PngBuilder.Create(16, 16, false);
        for (var y = 0; y < 16; y++)
        {
            var c = y < 8 ? ImageTop : ImageBottom;
            for (var x = 0; x < 16; x++)
            {
                builder.SetPixel((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), x, y);
            }
        }

        // Renamed into place: games that other tests start at the same time read the same content folder.
        var part = path + "." + Environment.ProcessId + "." + Environment.CurrentManagedThreadId + ".part";
        using (var file = File.Create(part))
        {
            builder.Save(file);
        }

        File.Move(part, path, overwrite: true);
    }

    public static void Paint(World world, DrawList list)
    {
        float w = world.ScreenWidth;
        float h = world.ScreenHeight;
        Vector2 P(float fx, float fy) => new(fx * w, fy * h);

        list.Background = Background;
        var lineWidth = Math.Max(6, 0.012f * w);
        list.Line(P(Red.X0, Red.Y), P(Red.X1, Red.Y), lineWidth, RedLine, RedLine);
        list.Line(P(Green.X0, Green.Y), P(Green.X1, Green.Y), lineWidth, GreenLine, GreenLine);
        list.Line(P(Gradient.X0, Gradient.Y), P(Gradient.X1, Gradient.Y), lineWidth, GradientStart, GradientEnd);

        var b = Button;
        list.Shape(ShapeKind.RoundedRectangle, P(b.X0, b.Y0), P(b.X1, b.Y1), ButtonFill, Color.White, 3, radius: 0.02f * h);
        list.Text(ButtonText, P(b.X0, b.Y0), P(b.X1, b.Y1), 0.04f * h, Color.White, Alignment.MiddleCenter, wrap: false);

        var l = Label;
        list.Text(LabelText, P(l.X0, l.Y0), P(l.X1, l.Y1), 0.035f * h, LabelColor, Alignment.UpperLeft, wrap: true);

        var i = Image;
        list.Texture(ImagePath, P(i.X0, i.Y0), P(i.X1, i.Y1), Color.White);

        var r = new Vector2(SpriteRadius * w);
        var circle = P(CircleCentre.X, CircleCentre.Y);
        list.Shape(ShapeKind.Circle, circle - r, circle + r, CircleFill, Color.Black, 2);
        var diamond = P(DiamondCentre.X, DiamondCentre.Y);
        list.Shape(ShapeKind.Rectangle, diamond - r, diamond + r, DiamondFill, Color.Clear, 0, rotation: 45);

        var c = Clip;
        list.PushClip(P(c.X0, c.Y0), P(c.X1, c.Y1));
        var f = Clipped;
        list.Shape(ShapeKind.Rectangle, P(f.X0, f.Y0), P(f.X1, f.Y1), ClippedFill, Color.Clear, 0);
        list.PopClip();

        var box = ChineseBox;
        var boxMin = new Vector2(MathF.Round(box.X0 * w), MathF.Round(box.Y0 * h));
        var boxMax = new Vector2(MathF.Round(box.X1 * w), MathF.Round(box.Y1 * h));
        var shift = new Vector2(ChineseShift((int)w), 0);
        list.Text(ChineseA, boxMin, boxMax, 0.05f * h, LabelColor, Alignment.MiddleCenter, wrap: false);
        list.Text(ChineseB, boxMin + shift, boxMax + shift, 0.05f * h, LabelColor, Alignment.MiddleCenter, wrap: false);

        var fr = Frame;
        list.Shape(ShapeKind.RoundedRectangle, P(fr.X0, fr.Y0), P(fr.X1, fr.Y1), FrameFill, FrameLine, FrameLineWidth, radius: FrameRadius);

        var ring = P(RingCentre.X, RingCentre.Y);
        var back = new Vector2(RingRadius + 12);
        list.Shape(ShapeKind.Rectangle, ring - back, ring + back, RingLine, Color.Clear, 0);
        list.Shape(ShapeKind.Circle, ring - new Vector2(RingRadius), ring + new Vector2(RingRadius), RingFill, RingLine, RingWidth);

        var ellipse = P(EllipseCentre.X, EllipseCentre.Y);
        var half = new Vector2(EllipseRx, EllipseRy);
        list.Shape(ShapeKind.Circle, ellipse - half, ellipse + half, EllipseFill, EllipseLine, EllipseLineWidth, rotation: EllipseTurn);

        void Fill((float X0, float Y0, float X1, float Y1) r, Color color) =>
            list.Shape(ShapeKind.Rectangle, P(r.X0, r.Y0), P(r.X1, r.Y1), color, Color.Clear, 0);

        list.PushClip(P(OuterClip.X0, OuterClip.Y0), P(OuterClip.X1, OuterClip.Y1));
        list.PushClip(P(InnerClip.X0, InnerClip.Y0), P(InnerClip.X1, InnerClip.Y1));
        Fill(InnerFill, NestedInner);
        list.PopClip();
        Fill(OuterFill, NestedOuter);
        list.PopClip();
        Fill(AfterFill, AfterClips);
    }
}
