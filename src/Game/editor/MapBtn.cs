using System.Globalization;

namespace Game;

/// <summary>The numbered button of one point group in the editor; a click deletes its group.</summary>
public sealed class MapBtn : Component
{
    public TextLabel? text;
    public Button? button;
    public int index;

    [RuntimeOnly]
    public Action? clickAct;

    public int GetIndex() => index;

    public void SetIndex(int i)
    {
        index = i;
        if (text.IsAlive())
        {
            text.text = i.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Replaces what code has bound to the button's click; listeners authored in the scene stay.</summary>
    public void SetClickCallback(Action? act)
    {
        clickAct = act;
        if (button.IsAlive())
        {
            button.onClick.RemoveAllListeners();
            button.onClick.AddListener(ClickCallback);
        }
    }

    public void ClickCallback() => clickAct?.Invoke();
}
