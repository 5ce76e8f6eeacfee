namespace Knotless.Platform;

/// <summary>The answer to the service start: each mediation adapter's class name with its state, in the network's order.</summary>
public sealed record AdStartReport(IReadOnlyList<KeyValuePair<string, AdapterState>> Adapters);
