using System.Globalization;

namespace Game;

/// <summary>
/// The endless pop-up of the level pages: a board size from 12 to 60 points, a seed (a fresh one, or one
/// typed in from a friend), and Play, which builds that level in the battle scene.
/// </summary>
public class EndlessPicker : Component
{
    public const int SizeStep = 4;

    public LocalizedText? sizeTxt;
    public InputField? seedField;

    /// <summary>The caption over the seed field; it says what a seed must be when Play finds none.</summary>
    public LocalizedText? seedCaption;
    public string battleSceneName = "BattleScene";

    [RuntimeOnly]
    public int points = 24;

    private string? captionKey;
    private Color captionColor;

    /// <summary>
    /// The seed Play uses: the field's number when it holds one in range, a fresh one when the field is empty,
    /// null when it holds anything else (0, a minus sign): a friend's seed mistyped must not quietly become another level.
    /// </summary>
    public int? Seed
    {
        get
        {
            var text = seedField.IsAlive() ? seedField.Text : "";
            if (text.Length == 0)
            {
                return EndlessLevel.NewSeed();
            }

            return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var seed) && seed is >= 1 and <= EndlessLevel.MaxSeed
                ? seed
                : null;
        }
    }

    public void Smaller() => SetPoints(points - SizeStep);

    public void Larger() => SetPoints(points + SizeStep);

    /// <summary>Bound to the new-seed button.</summary>
    public void FreshSeed()
    {
        if (seedField.IsAlive())
        {
            seedField.Text = EndlessLevel.NewSeed().ToString(CultureInfo.InvariantCulture);
        }
    }

    public void Play()
    {
        if (Seed is not { } seed)
        {
            ShowSeedRule(true);
            return;
        }

        EndlessMode.Choose(points, seed);
        UIManager.GetInstance().LoadScene(battleSceneName);
    }

    protected override void BeforeFirstFrame()
    {
        if (seedCaption.IsAlive() && seedCaption.GetComponent<TextLabel>() is { } caption)
        {
            captionKey = seedCaption.key;
            captionColor = caption.color;
        }

        seedField?.onValueChanged.AddListener(_ => ShowSeedRule(false));

        // The last endless size and seed come back, so "again with a friend's seed" is one edit away.
        if (EndlessMode.Chosen is { } last)
        {
            points = last.Points;
        }

        SetPoints(points);
        FreshSeed();
    }

    /// <summary>The caption states the rule in the warning colour until the seed is edited, then reads as before.</summary>
    private void ShowSeedRule(bool show)
    {
        if (!seedCaption.IsAlive() || seedCaption.GetComponent<TextLabel>() is not { } caption || captionKey is null)
        {
            return;
        }

        caption.color = show ? SaveWarning.WarningColor : captionColor;
        if (show)
        {
            seedCaption.SetKey("endless.badSeed", EndlessLevel.MaxSeed);
        }
        else
        {
            seedCaption.SetKey(captionKey);
        }
    }

    private void SetPoints(int value)
    {
        points = Math.Clamp(value, EndlessLevel.MinPoints, EndlessLevel.MaxPoints);
        sizeTxt?.SetKey("endless.size", points);
    }
}
