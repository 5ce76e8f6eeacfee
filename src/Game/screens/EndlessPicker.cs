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
    public string battleSceneName = "BattleScene";

    [RuntimeOnly]
    public int points = 24;

    /// <summary>The seed Play uses: the field's number when it holds one in range, else a fresh one.</summary>
    public int Seed
    {
        get
        {
            var text = seedField.IsAlive() ? seedField.Text : "";
            return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var seed) && seed is >= 1 and <= EndlessLevel.MaxSeed
                ? seed
                : EndlessLevel.NewSeed();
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
        var seed = Seed;
        EndlessMode.Choose(points, seed);
        UIManager.GetInstance().LoadScene(battleSceneName);
    }

    protected override void BeforeFirstFrame()
    {
        // The last endless size and seed come back, so "again with a friend's seed" is one edit away.
        if (EndlessMode.Chosen is { } last)
        {
            points = last.Points;
        }

        SetPoints(points);
        FreshSeed();
    }

    private void SetPoints(int value)
    {
        points = Math.Clamp(value, EndlessLevel.MinPoints, EndlessLevel.MaxPoints);
        sizeTxt?.SetKey("endless.size", points);
    }
}
