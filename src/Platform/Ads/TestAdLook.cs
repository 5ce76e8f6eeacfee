using System.Numerics;

namespace Knotless.Platform;

/// <summary>The palette and the small UI builders of the simulated network's test ads.</summary>
internal static class TestAdLook
{
    public static readonly Color Ink = new(0.12f, 0.14f, 0.18f);
    public static readonly Color Paper = new(0.98f, 0.96f, 0.9f);
    public static readonly Color Badge = new(0.96f, 0.75f, 0.25f);
    public static readonly Color Accent = new(0.13f, 0.36f, 0.46f);
    public static readonly Color Muted = new(0.62f, 0.66f, 0.72f);
    public static readonly Color Quiet = new(0.42f, 0.45f, 0.5f);
    public static readonly Color Backdrop = new(0.05f, 0.06f, 0.08f, 0.94f);

    public const string BadgeText = "TEST AD";

    private static Sprite? rounded;
    private static Sprite? pill;

    /// <summary>Corners sized for cards and badges; the renderer scales them with the drawn size.</summary>
    public static Sprite Rounded => rounded ??= new Sprite("ad_rounded") { shape = ShapeKind.RoundedRectangle, cornerRadius = 24, width = 240, height = 240 };

    public static Sprite Pill => pill ??= new Sprite("ad_pill") { shape = ShapeKind.RoundedRectangle, cornerRadius = 40, width = 300, height = 80 };

    /// <summary>A UI object under <paramref name="parent"/> placed by anchors, pivot, position and size.</summary>
    public static SceneObject Part(Node parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name, uiRect: true);
        obj.Node.SetParent(parent, keepWorldPlacement: false);
        var rect = obj.Rect!;
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return obj;
    }

    /// <summary>A part that fills its parent.</summary>
    public static SceneObject Fill(Node parent, string name) =>
        Part(parent, name, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);

    public static Image Paint(SceneObject obj, Color color, Sprite? sprite = null, bool receivesPointer = true)
    {
        var image = obj.AddComponent<Image>();
        image.color = color;
        image.sprite = sprite;
        image.raycastTarget = receivesPointer;
        return image;
    }

    public static TextLabel Write(SceneObject obj, string text, float fontSize, Color color, Alignment alignment = Alignment.MiddleCenter)
    {
        var label = obj.AddComponent<TextLabel>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.alignment = alignment;
        return label;
    }

    /// <summary>A clickable part: its image shows hover and pressed tints.</summary>
    public static Button Press(SceneObject obj, Image image, Action onClick)
    {
        var button = obj.AddComponent<Button>();
        button.targetGraphic = image;
        button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>The yellow "TEST AD" mark every test ad carries, <paramref name="scale"/> times its usual size.</summary>
    public static SceneObject AddBadge(Node parent, Vector2 anchor, Vector2 position, float scale = 1)
    {
        var badge = Part(parent, "Badge", anchor, anchor, anchor, position, new Vector2(150, 48) * scale);
        Paint(badge, Badge, Rounded, receivesPointer: false);
        Write(Fill(badge.Node, "Label"), BadgeText, 26 * scale, Ink);
        return badge;
    }
}
