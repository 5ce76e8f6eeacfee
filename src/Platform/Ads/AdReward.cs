namespace Knotless.Platform;

/// <summary>What a rewarded ad gives the player once it has been watched to the end.</summary>
public sealed record AdReward(string Type, double Amount);
