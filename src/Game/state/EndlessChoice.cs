namespace Game;

/// <summary>An endless level: its size, the seed that names it, and the level text made from them.</summary>
public sealed record EndlessChoice(int Points, int Seed, string Text);
