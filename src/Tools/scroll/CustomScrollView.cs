using System.Collections;
using System.Numerics;

namespace TOOLS;

/// <summary>
/// A long list inside a scroll area that keeps only a few real items alive. The content holds head items,
/// one light placeholder per slot and tail items; the loop items ride on placeholders and are moved to
/// the placeholders coming into view as the list scrolls (<see cref="OnValueChanged"/>, bound to the
/// scroll area's value-changed notification in the scene).
/// </summary>
public partial class CustomScrollView : Component
{
    public const string TooFewSlotsWarning = "自定义列表: 列表空白节点总数 < 循环节点数!";

    public ScrollType scrollType = ScrollType.down_up;
    public ScrollArea? scrollRect;

    /// <summary>The placeholder template; its size along the scroll axis is the slot size.</summary>
    public SceneObject? blankItem;

    public int totalBlankItemCount = 1;
    public CustomScrollViewEvent initEvent = new();
    public CustomScrollViewEvent initOverEvent = new();
    public List<CustomScrollItem?> headItemPrefabs = [];
    public List<CustomScrollItem?> loopItemPrefabs = [];
    public List<CustomScrollItem?> tailItemPrefabs = [];

    /// <summary>The placeholders; element i is slot i.</summary>
    [RuntimeOnly]
    public List<UIRect> blankItems = [];

    /// <summary>Each loop item → the slot it shows now.</summary>
    [RuntimeOnly]
    public Dictionary<UIRect, int> loopItems = [];

    [RuntimeOnly]
    public Dictionary<UIRect, CustomScrollItem> refreshItems = [];

    /// <summary>Child number → head, placeholder or tail: heads first, then slots, then tails.</summary>
    [RuntimeOnly]
    public Dictionary<int, UIRect> itemIndexes = [];

    /// <summary>The scroll area's normalized position at the previous change.</summary>
    [RuntimeOnly]
    public Vector2 lastPos;

    [RuntimeOnly]
    public Rect blankItemRect;

    [RuntimeOnly]
    public UIRect? scrollContentRt;

    [RuntimeOnly]
    public float headTotalWH;

    [RuntimeOnly]
    public float tailTotalWH;

    [RuntimeOnly]
    public float headAndBlankTotalWH;

    [RuntimeOnly]
    public List<UIRect> allItem = [];

    /// <summary>Sets the slot count; counts of 0 or less are ignored. After construction it may only be lowered.</summary>
    public void SetTotalItemCount(int count)
    {
        if (count > 0)
        {
            totalBlankItemCount = count;
        }
    }

    public int GetHeadItemsCount() => headItemPrefabs.Count;

    public int GetBlankItemsCount() => blankItems.Count;

    public int GetTailItemsCount() => tailItemPrefabs.Count;

    protected override void BeforeFirstFrame()
    {
        initEvent?.Invoke(this);
        if (totalBlankItemCount < loopItemPrefabs.Count)
        {
            Log.Warning(TooFewSlotsWarning);
            return;
        }

        if (scrollRect is null || scrollRect.content is null || blankItem?.Rect is not { } blankRect)
        {
            Log.Error($"CustomScrollView on '{Owner.Name}' needs a scroll area with a content rect and a UI placeholder template; nothing is built.");
            return;
        }

        scrollContentRt = scrollRect.content;
        blankItemRect = blankRect.LocalRect;
        RefreshByScrollType();
        CreateItems();
    }

    /// <summary>Sets the scroll area's direction and the content's pivot, anchors and layout group for <see cref="scrollType"/>.</summary>
    public void RefreshByScrollType()
    {
        if (scrollRect is null || scrollContentRt is null)
        {
            return;
        }

        switch (scrollType)
        {
            case ScrollType.down_up:
                SetUp<VerticalLayoutGroup>(false, RectLayoutExtend.PivotType.center_bottom, RectLayoutExtend.AnchorsType.stretch_bottom, Alignment.LowerCenter);
                break;
            case ScrollType.up_down:
                SetUp<VerticalLayoutGroup>(false, RectLayoutExtend.PivotType.center_top, RectLayoutExtend.AnchorsType.stretch_top, Alignment.UpperCenter);
                break;
            case ScrollType.left_right:
                SetUp<HorizontalLayoutGroup>(true, RectLayoutExtend.PivotType.left_center, RectLayoutExtend.AnchorsType.left_stretch, Alignment.MiddleLeft);
                break;
            case ScrollType.right_left:
                SetUp<HorizontalLayoutGroup>(true, RectLayoutExtend.PivotType.right_center, RectLayoutExtend.AnchorsType.right_stretch, Alignment.MiddleRight);
                break;
        }

        RectLayoutExtend.SetAnchoredPosition(scrollContentRt, 0, 0);
    }

    private void SetUp<TGroup>(bool horizontal, RectLayoutExtend.PivotType pivot, RectLayoutExtend.AnchorsType anchors, Alignment alignment)
        where TGroup : StackLayoutGroup, new()
    {
        scrollRect!.horizontal = horizontal;
        scrollRect.vertical = !horizontal;
        RectLayoutExtend.SetPivot(scrollContentRt!, pivot);
        if (scrollRect.Owner.Rect is { } area)
        {
            RectLayoutExtend.SetPivot(area, pivot);
        }

        RectLayoutExtend.SetAnchors(scrollContentRt!, anchors);
        var group = scrollContentRt!.Owner.AddComponent<TGroup>();
        group.childControlWidth = false;
        group.childControlHeight = false;
        group.childAlignment = alignment;
    }

    /// <summary>Builds the heads, the placeholders with their loop items and the tails, then numbers them.</summary>
    public void CreateItems()
    {
        if (scrollContentRt is null)
        {
            return;
        }

        allItem = [];
        itemIndexes = [];
        CreateHead();
        CreateBlankAndLoop();
        CreateTail();

        var m = allItem.Count;
        if (scrollType is ScrollType.down_up or ScrollType.right_left)
        {
            // The first head ends up at the bottom (or the right).
            for (var k = 0; k < m; k++)
            {
                allItem[k].SiblingIndex = m - 1 - k;
            }
        }

        for (var k = 0; k < m; k++)
        {
            itemIndexes[k] = allItem[k];
        }

        allItem.Clear();
        foreach (var (rt, slot) in loopItems)
        {
            refreshItems[rt].RefreshItem(slot);
        }

        lastPos = scrollType switch
        {
            ScrollType.down_up => new Vector2(0.5f, 0),
            ScrollType.up_down => new Vector2(0.5f, 1),
            ScrollType.left_right => new Vector2(0, 0.5f),
            ScrollType.right_left => new Vector2(1, 0.5f),
            _ => lastPos,
        };

        if (initOverEvent is not null)
        {
            StartRoutine(InvokeInitOverEvent());
        }
    }

    public void CreateHead()
    {
        for (var i = 0; i < headItemPrefabs.Count; i++)
        {
            if (AddTemplate(headItemPrefabs[i], scrollContentRt!, $"head_{i}") is { } rt)
            {
                headTotalWH += AlongAxis(rt.LocalRect);
                allItem.Add(rt);
            }
        }
    }

    public void CreateBlankAndLoop()
    {
        headAndBlankTotalWH = headTotalWH;
        for (var i = 0; i < totalBlankItemCount; i++)
        {
            if (AddItem(blankItem!, scrollContentRt!, i.ToString(System.Globalization.CultureInfo.InvariantCulture)) is not { } rt)
            {
                continue;
            }

            blankItems.Add(rt);
            allItem.Add(rt);
            headAndBlankTotalWH += AlongAxis(rt.LocalRect);
        }

        for (var i = 0; i < loopItemPrefabs.Count && i < blankItems.Count; i++)
        {
            if (loopItemPrefabs[i] is not { } template || AddItem(template.Owner, blankItems[i], $"loop_{i}") is not { } rt)
            {
                continue;
            }

            // On its placeholder from the start, as SetItem places it later; kept world placement alone would
            // leave it wherever the template happened to be.
            rt.LocalPosition = Vector3.Zero;
            var item = rt.Owner.GetComponent<CustomScrollItem>();
            if (item is null)
            {
                Log.Error($"CustomScrollView on '{Owner.Name}': the loop template '{template.Name}' has no CustomScrollItem on its root.");
                continue;
            }

            loopItems[rt] = i;
            refreshItems[rt] = item;
            item.RefreshItem(i);
        }
    }

    public void CreateTail()
    {
        for (var i = 0; i < tailItemPrefabs.Count; i++)
        {
            if (AddTemplate(tailItemPrefabs[i], scrollContentRt!, $"tail_{i}") is { } rt)
            {
                tailTotalWH += AlongAxis(rt.LocalRect);
                allItem.Add(rt);
            }
        }
    }

    /// <summary>Clones <paramref name="template"/> under <paramref name="parent"/> keeping its world placement, at scale one and depth 0, active.</summary>
    public UIRect? AddItem(SceneObject template, Node parent, string name)
    {
        var clone = SceneObject.Clone(template, parent, keepWorldPlacement: true);
        clone.Name = name;
        clone.Node.LocalScale = Vector3.One;
        var p = clone.Node.Position;
        if (p.Z != 0)
        {
            clone.Node.Position = p with { Z = 0 };
        }

        clone.SetActive(true);
        if (clone.Rect is null)
        {
            Log.Error($"CustomScrollView on '{Owner.Name}': the item '{name}' is not a UI element.");
            SceneObject.Destroy(clone);
        }

        return clone.Rect;
    }

    /// <summary>Waits one frame, then raises <see cref="initOverEvent"/>.</summary>
    public IEnumerator InvokeInitOverEvent()
    {
        yield return null;
        initOverEvent?.Invoke(this);
    }

    private UIRect? AddTemplate(CustomScrollItem? template, Node parent, string name) =>
        template is null ? null : AddItem(template.Owner, parent, name);

    private float AlongAxis(Rect r) => scrollType is ScrollType.left_right or ScrollType.right_left ? r.Width : r.Height;
}
