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

    public const string ButtonText = "Play 开始";
    public const string LabelText = "Knotless 解开交叉的线";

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

        using var file = File.Create(path);
        builder.Save(file);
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
        list.Text(ButtonText, P(b.X0, b.Y0), P(b.X1, b.Y1), 0.04f * h, Color.White, TextAlign.MiddleCenter, wrap: false);

        var l = Label;
        list.Text(LabelText, P(l.X0, l.Y0), P(l.X1, l.Y1), 0.035f * h, LabelColor, TextAlign.UpperLeft, wrap: true);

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
    }
}
