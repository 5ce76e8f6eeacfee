namespace Game;

/// <summary>One tappable point of the board; a tap is announced to the board as "CTRL_POINT_EVENT".</summary>
public class Point : Component
{
    public const string CTRL_POINT_EVENT = "CTRL_POINT_EVENT";

    public Button? pointBtn;
    public Sprite? normalSp;
    public Sprite? selectSp;

    [RuntimeOnly]
    public Image? btnImg;

    /// <summary>Bound to the button's click in the point template.</summary>
    public void ClickPointButton() => MessageCenter.HandleMessage(CTRL_POINT_EVENT, this, false);

    public void Selected(bool v)
    {
        // A point selected in the frame it was made has not had its first frame yet.
        btnImg ??= FindImage();
        if (btnImg is not null)
        {
            btnImg.sprite = v ? selectSp : normalSp;
        }
    }

    public void SetButtonUneabled()
    {
        if (pointBtn.IsAlive())
        {
            pointBtn.interactable = false;
        }
    }

    protected override void BeforeFirstFrame() => btnImg = FindImage();

    private Image? FindImage() => pointBtn.IsAlive() ? pointBtn.Owner.GetComponent<Image>() : null;
}
