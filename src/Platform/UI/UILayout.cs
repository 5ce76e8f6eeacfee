namespace Knotless.Platform;

/// <summary>Runs the live layout groups and size fitters, outer ones first, a fitter before the group beside it.</summary>
internal sealed class UILayout
{
    private readonly List<Component> items = [];
    private readonly List<(Component Item, int Key)> ordered = [];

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

            ordered.Add((item, (depth * 2) + (item is LayoutGroup ? 1 : 0)));
        }

        for (var i = 1; i < ordered.Count; i++)
        {
            var e = ordered[i];
            var j = i - 1;
            while (j >= 0 && ordered[j].Key > e.Key)
            {
                ordered[j + 1] = ordered[j];
                j--;
            }

            ordered[j + 1] = e;
        }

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
}
