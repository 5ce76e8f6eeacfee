/*
 * Keeps the registered layout components and, on each run, sorts them by hierarchy depth, so that
 * a parent is sized before the children laid out inside it. UIEventSystem runs it before it
 * raycasts and again when it reports scroll areas. The order is worked out afresh from the parent
 * chain, so a node that moves in the hierarchy needs no new registration.
 */
namespace Knotless.Platform;

/// <summary>Runs the live layout groups and size fitters, outer ones first, a fitter before the group beside it.</summary>
internal sealed class UILayout
{
    private readonly List<Component> items = [];
    private readonly List<(Component Item, int Key)> ordered = [];
    private (Component Item, int Key)[] orderBuffer = [];

    public void Register(Component item)
    {
        if (!items.Contains(item))
        {
            items.Add(item);
        }
    }

    public void Unregister(Component item) => items.Remove(item);

    public void Run()
    {
        if (items.Count == 0)
        {
            return;
        }

        ordered.Clear();
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var depth = 0;
            for (var p = item.Node.Parent; p is not null; p = p.Parent)
            {
                depth++;
            }

            // Doubling the depth leaves room for the tie-break: at depth 3 a fitter gets 6 and a
            // group 7, both before depth 4 at 8.
            ordered.Add((item, (depth * 2) + (item is LayoutGroup ? 1 : 0)));
        }

        StableSort.ByKey<(Component Item, int Key), Depth>(ordered, ref orderBuffer);

        for (var i = 0; i < ordered.Count; i++)
        {
            switch (ordered[i].Item)
            {
                case SizeFitter f when f.IsActiveAndEnabled:
                    f.Fit();
                    break;
                case LayoutGroup g when g.IsActiveAndEnabled:
                    g.Arrange();
                    break;
            }
        }
    }

    private readonly struct Depth : ISortKey<(Component Item, int Key)>
    {
        public static int Of(in (Component Item, int Key) item) => item.Key;
    }
}
