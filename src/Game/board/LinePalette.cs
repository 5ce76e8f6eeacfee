namespace Game;

/// <summary>
/// Gives the board the colour-blind line materials while that setting is on: crossing lines then differ
/// from clean ones in brightness and pattern (bright dashed orange against solid blue), not in hue alone.
/// The board still only picks "crossing" or "normal"; this swaps what those two are.
/// </summary>
public class LinePalette : Component
{
    public Battle? battle;
    public Material? colourBlindNormalMat;
    public Material? colourBlindCrossingMat;

    private Material? normalMat;
    private Material? crossingMat;
    private PlayerRecords? records;

    protected override void BeforeFirstFrame()
    {
        battle ??= GetComponent<Battle>();
        if (battle is null)
        {
            return;
        }

        normalMat = battle.normalLineMat;
        crossingMat = battle.intersectLineMat;
        records = PlayerRecords.GetInstance();
        records.ColourBlindChanged += Apply;
        Apply(records.Book.ColourBlind);
    }

    protected override void WhenDestroyed()
    {
        if (records.IsAlive())
        {
            records.ColourBlindChanged -= Apply;
        }
    }

    private void Apply(bool colourBlind)
    {
        if (battle is null || !battle.IsAlive())
        {
            return;
        }

        var useOwn = colourBlind && colourBlindNormalMat.IsAlive() && colourBlindCrossingMat.IsAlive();
        battle.normalLineMat = useOwn ? colourBlindNormalMat : normalMat;
        battle.intersectLineMat = useOwn ? colourBlindCrossingMat : crossingMat;
        battle.UpdateLines();
    }
}
