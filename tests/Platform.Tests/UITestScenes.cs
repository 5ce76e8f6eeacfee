/*
 * Builds parented UI objects for tests without a scene file. Canvas makes the root, Child hangs a
 * rect under a parent, and Fill and Button start from Child and then change its anchors or add
 * components. A parent must itself have a node, so fixtures are built from the canvas downwards.
 */
using System.Numerics;

namespace Knotless.Platform.Tests;

/// <summary>Small UI fixtures built in code.</summary>
internal static class UITestScenes
{
    /// <summary>A screen-overlay canvas scaled from the 720 × 1280 design.</summary>
    public static SceneObject Canvas(float match = 0, ScreenMatchMode mode = ScreenMatchMode.MatchWidthOrHeight, int sortingOrder = 0, string name = "Canvas")
    {
        var canvas = new SceneObject(name, uiRect: true);
        canvas.AddComponent<Canvas>().sortingOrder = sortingOrder;
        var scaler = canvas.AddComponent<CanvasScaler>();
        scaler.matchWidthOrHeight = match;
        scaler.screenMatchMode = mode;
        return canvas;
    }

    public static SceneObject Child(SceneObject parent, string name, Vector2 anchoredPosition, Vector2 size, Vector2? anchor = null)
    {
        var o = new SceneObject(name, uiRect: true);
        o.Node.SetParent(parent.Node, keepWorldPlacement: false);
        var r = o.Rect!;
        // Both anchors get one point, the parent's centre by default, so the position counts from
        // there and SizeDelta is the plain size.
        r.AnchorMin = r.AnchorMax = anchor ?? new Vector2(0.5f, 0.5f);
        r.AnchoredPosition = anchoredPosition;
        r.SizeDelta = size;
        return o;
    }

    /// <summary>Stretches a child over its whole parent.</summary>
    public static SceneObject Fill(SceneObject parent, string name)
    {
        // With anchors spread from zero to one, a zero SizeDelta means exactly the parent's size.
        var o = Child(parent, name, Vector2.Zero, Vector2.Zero);
        o.Rect!.AnchorMin = Vector2.Zero;
        o.Rect!.AnchorMax = Vector2.One;
        return o;
    }

    public static Button Button(SceneObject parent, string name, Vector2 anchoredPosition, Vector2 size)
    {
        var o = Child(parent, name, anchoredPosition, size);
        o.AddComponent<Image>();
        return o.AddComponent<Button>();
    }
}
