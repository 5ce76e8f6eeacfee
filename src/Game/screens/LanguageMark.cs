namespace Game;

/// <summary>Gives a language button the accent look while its language is the current one.</summary>
public class LanguageMark : Component
{
    public string language = "";
    public Image? image;
    public Sprite? current;
    public Sprite? other;

    protected override void EveryFrame()
    {
        if (!image.IsAlive())
        {
            return;
        }

        var look = Localization.CurrentLanguage == language ? current : other;
        if (image.sprite != look)
        {
            image.sprite = look;
        }
    }
}
