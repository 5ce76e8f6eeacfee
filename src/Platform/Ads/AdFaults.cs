using System.Globalization;

namespace Knotless.Platform;

/// <summary>
/// Troubles the simulated network can be told to have, for tests and for designers trying the game's
/// answers to them: a share of loads that fail, extra seconds on every answer, or no network at all.
/// </summary>
public sealed record AdFaults
{
    public static readonly AdFaults None = new();

    /// <summary>0 to 1: the share of loads that fail with "no fill".</summary>
    public double FailureRate { get; init; }

    /// <summary>Seconds added to every answer of the network.</summary>
    public double ExtraLatency { get; init; }

    /// <summary>The service start reports its adapters not ready and every load fails.</summary>
    public bool Offline { get; init; }

    /// <summary>
    /// Reads a comma-separated list such as "offline", "fail=0.25" or "fail=1,latency=2.5"; null with a
    /// message for the user when it cannot be read.
    /// </summary>
    public static AdFaults? Parse(string text, out string? error)
    {
        error = null;
        var faults = None;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var raw in text.Split(','))
        {
            var item = raw.Trim();
            var eq = item.IndexOf('=');
            var name = eq < 0 ? item : item[..eq].Trim();
            var value = eq < 0 ? null : item[(eq + 1)..].Trim();
            if (name.Length == 0)
            {
                error = $"an empty entry in '{text}'; expected offline, fail=RATE or latency=SECONDS";
                return null;
            }

            if (!seen.Add(name))
            {
                error = $"{name} is given more than once";
                return null;
            }

            switch (name)
            {
                case "offline" when value is null:
                    faults = faults with { Offline = true };
                    break;
                case "fail" when TryNumber(value, out var rate) && rate <= 1:
                    faults = faults with { FailureRate = rate };
                    break;
                case "latency" when TryNumber(value, out var seconds) && seconds <= 60:
                    faults = faults with { ExtraLatency = seconds };
                    break;
                case "offline":
                    error = "offline takes no value";
                    return null;
                case "fail":
                    error = $"fail needs a share from 0 to 1, not '{value}'";
                    return null;
                case "latency":
                    error = $"latency needs seconds from 0 to 60, not '{value}'";
                    return null;
                default:
                    error = $"unknown fault '{name}'; expected offline, fail=RATE or latency=SECONDS";
                    return null;
            }
        }

        return faults;
    }

    private static bool TryNumber(string? text, out double value) =>
        double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);
}
