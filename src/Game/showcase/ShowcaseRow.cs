using System.Globalization;
using TOOLS;

namespace Game;

/// <summary>A row of the showcase list: its slot number on a background whose colour alternates with the slot's parity.</summary>
public sealed class ShowcaseRow : CustomScrollItem
{
    public TextLabel? label;
    public Image? background;
    public Color evenColor = Color.FromBytes(0x2E, 0x3A, 0x52);
    public Color oddColor = Color.FromBytes(0x3D, 0x5A, 0x80);

    /// <summary>The slot shown now, or -1 before the list has given one.</summary>
    public int Slot { get; private set; } = -1;

    public override void RefreshItem(int index)
    {
        Slot = index;
        if (label is not null)
        {
            label.text = index.ToString(CultureInfo.InvariantCulture);
        }

        if (background is not null)
        {
            background.color = index % 2 == 0 ? evenColor : oddColor;
        }
    }
}
