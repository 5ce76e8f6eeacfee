/*
 * Takes its own rect as the parent on creation, fills it with maxCount clones of the template
 * before the first frame, then handles page changes through the kept itemList.
 */
using System.Numerics;

namespace Game;

/// <summary>One page of level buttons, cloned once and renumbered when the page changes.</summary>
public class Page : Component
{
    public SceneObject? item;
    public int maxCount;
    public int pageId;

    [RuntimeOnly]
    public List<LevelBtnItem> itemList = [];

    [RuntimeOnly]
    public UIRect? content;

    protected override void WhenCreated() => content = Owner.Rect;

    protected override void BeforeFirstFrame() => CreatePage();

    public void CreatePage()
    {
        if (IsNone(item) || content is null)
        {
            Log.Error($"The page '{Owner.Name}' has no button template or is not a UI object.");
            return;
        }

        for (var i = 0; i < maxCount; i++)
        {
            var clone = SceneObject.Clone(item, content);
            clone.Node.LocalScale = Vector3.One;
            var btn = clone.GetComponent<LevelBtnItem>();
            if (btn is null)
            {
                Log.Error($"The button template '{item.Name}' has no LevelBtnItem.");
                SceneObject.Destroy(clone);
                return;
            }

            // Pages count from 0 and levels from 1: with maxCount 12, page 2 starts at 0 + 24 + 1
            // = 25. SetLevelId hides buttons past the last level.
            btn.SetLevelId(i + (maxCount * pageId) + 1);
            itemList.Add(btn);
        }
    }

    public void ChangePageId(int id)
    {
        // Stored even while itemList is empty, so a change arriving before the buttons exist still
        // counts when CreatePage numbers them.
        pageId = id;
        for (var i = 0; i < itemList.Count; i++)
        {
            itemList[i].SetLevelId(i + (maxCount * pageId) + 1);
        }
    }
}
