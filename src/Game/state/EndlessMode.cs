namespace Game;

/// <summary>
/// The endless level the player chose, if any: the battle scene builds it in place of a numbered level.
/// Kept across scene changes so that a restart rebuilds the same level.
/// </summary>
public sealed class EndlessMode : SingletonBaseMB<EndlessMode>
{
    private EndlessChoice? choice;

    /// <summary>The chosen endless level, or null while numbered levels are played.</summary>
    public static EndlessChoice? Chosen => Exists ? GetInstance().choice : null;

    /// <summary>Whether the manager has been made; asking for the choice must not make it.</summary>
    private static bool Exists { get; set; }

    /// <summary>Plays the endless level of <paramref name="points"/> points from <paramref name="seed"/> next.</summary>
    public static EndlessChoice Choose(int points, int seed)
    {
        var mode = GetInstance();
        mode.choice = new EndlessChoice(points, seed, EndlessLevel.Make(points, seed).ToJson());
        return mode.choice;
    }

    /// <summary>Back to the numbered levels.</summary>
    public static void Leave()
    {
        if (Exists)
        {
            GetInstance().choice = null;
        }
    }

    protected override void WhenCreated()
    {
        base.WhenCreated();
        Exists = true;
    }

    protected override void WhenDestroyed() => Exists = false;
}
