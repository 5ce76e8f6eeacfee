using System.Globalization;
using System.Numerics;

namespace Knotless.Tools.Tests;

/// <summary>Records the slots it is asked to show.</summary>
public sealed class SlotRecorder : CustomScrollItem
{
    [RuntimeOnly]
    public List<int> shown = [];

    public override void RefreshItem(int index) => shown.Add(index);
}

/// <summary>
/// A recycling list on a 720 × 1280 screen: a 400 × 500 viewport in the middle whose content the list
/// fills, 100-unit slots, loop items that record what they show, and the scroll area's notification
/// bound to the list as a scene would bind it.
/// </summary>
internal sealed class ScrollListWorld : IDisposable
{
    public const float Slot = 100;

    public ScrollListWorld(ScrollType type, int slots, int loops, int heads = 0, int tails = 0, Action<CustomScrollView>? authored = null)
    {
        var canvas = new SceneObject("Canvas", uiRect: true);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        // Stretched over a fixed frame, so the list's change of the view's pivot does not move it.
        var frame = UI("Frame", canvas, new Vector2(400, 500));
        var view = UI("View", frame, Vector2.Zero);
        view.Rect!.AnchorMin = Vector2.Zero;
        view.Rect.AnchorMax = Vector2.One;
        view.AddComponent<Image>();
        Area = view.AddComponent<ScrollArea>();
        var content = UI("Content", view, new Vector2(0, 0));
        var fitter = content.AddComponent<SizeFitter>();
        var horizontal = type is ScrollType.left_right or ScrollType.right_left;
        fitter.horizontalFit = horizontal ? FitMode.PreferredSize : FitMode.Unconstrained;
        fitter.verticalFit = horizontal ? FitMode.Unconstrained : FitMode.PreferredSize;
        Content = content.Rect!;
        Area.content = Content;

        var host = new SceneObject("List");
        host.SetActive(false);
        List = host.AddComponent<CustomScrollView>();
        List.scrollType = type;
        List.scrollRect = Area;
        List.totalBlankItemCount = slots;
        List.blankItem = Template("blank", horizontal ? new Vector2(Slot, 300) : new Vector2(300, Slot), withItem: false);
        List.loopItemPrefabs = Enumerable.Range(0, loops).Select(i => Template("row" + i, new Vector2(280, 80)).GetComponent<CustomScrollItem>()).ToList();
        List.headItemPrefabs = Enumerable.Range(0, heads).Select(i => Template("header" + i, new Vector2(300, 60)).GetComponent<CustomScrollItem>()).ToList();
        List.tailItemPrefabs = Enumerable.Range(0, tails).Select(i => Template("footer" + i, new Vector2(300, 40)).GetComponent<CustomScrollItem>()).ToList();
        Area.onValueChanged.AddListener(List.OnValueChanged);
        authored?.Invoke(List);
        host.SetActive(true);
        W.Step();
    }

    public TestWorld W { get; } = new();

    public CustomScrollView List { get; }

    public ScrollArea Area { get; }

    public UIRect Content { get; }

    /// <summary>The slots the loop items show, in ascending order.</summary>
    public int[] Shown => [.. List.loopItems.Values.Order()];

    public SlotRecorder Item(int slot) => (SlotRecorder)List.refreshItems[List.loopItems.Single(e => e.Value == slot).Key];

    /// <summary>Scrolls the content so that the distance scrolled from the list's start is <paramref name="d"/>, then steps a frame.</summary>
    public void ScrollTo(float d)
    {
        var reversed = List.scrollType is ScrollType.up_down or ScrollType.right_left;
        var p = reversed ? d : -d;
        var horizontal = List.scrollType is ScrollType.left_right or ScrollType.right_left;
        Content.AnchoredPosition = horizontal ? new Vector2(p, 0) : new Vector2(0, p);
        W.Step();
    }

    public void Dispose() => W.Dispose();

    private static SceneObject UI(string name, SceneObject parent, Vector2 size)
    {
        var o = new SceneObject(name, uiRect: true);
        o.Node.SetParent(parent.Node, keepWorldPlacement: false);
        o.Rect!.SizeDelta = size;
        return o;
    }

    private static SceneObject Template(string name, Vector2 size, bool withItem = true)
    {
        var components = withItem ? """[{"type": "SlotRecorder"}]""" : "[]";
        var json = string.Create(CultureInfo.InvariantCulture, $$$"""{"root": {"name": "{{{name}}}", "ui": true, "node": {"size": [{{{size.X}}}, {{{size.Y}}}]}, "components": {{{components}}}}}""");
        return SceneFiles.ReadTemplate(name + ".template.json", json, ContentLibrary.Current);
    }
}
