using System.Globalization;

namespace Knotless.Platform;

/// <summary>
/// The localization service. One language is current for the whole game; setting it by name updates
/// every <see cref="LocalizedText"/> at once. The component form lets a scene hold a reference to the
/// service, so controls authored in the scene can switch the language.
/// </summary>
public sealed class Localization : Component
{
    public const string DefaultLanguage = "English";

    private static readonly HashSet<LocalizedText> labels = [];
    private static readonly HashSet<string> warned = new(StringComparer.Ordinal);
    private static LanguageTable? table;

    /// <summary>The language whose texts are shown.</summary>
    public static string CurrentLanguage => table?.Name ?? DefaultLanguage;

    /// <summary>The current language as this component reports it.</summary>
    public string Language => CurrentLanguage;

    /// <summary>Sets the current language of every localization component (the name of a language table).</summary>
    public void SetLanguage(string l) => SetCurrentLanguage(l);

    /// <summary>
    /// Makes <paramref name="name"/> the current language and refreshes every localized label. An unknown
    /// language is logged and the current one stays.
    /// </summary>
    public static bool SetCurrentLanguage(string name)
    {
        if (table is not null && table.Name == name)
        {
            return true;
        }

        var loaded = LanguageTable.Load(name, out var error);
        if (loaded is null)
        {
            Log.Error($"The language \"{name}\" cannot be used: {error}; the texts stay in {CurrentLanguage}.");
            return false;
        }

        table = loaded;
        foreach (var label in labels.ToArray())
        {
            label.Refresh();
        }

        return true;
    }

    /// <summary>The text of <paramref name="key"/> in the current language; the key itself (and one warning) when it has none.</summary>
    public static string GetText(string key)
    {
        table ??= LanguageTable.Load(DefaultLanguage, out _);
        if (table is not null && table.TryGet(key, out var text))
        {
            return text;
        }

        if (warned.Add(CurrentLanguage + "\n" + key))
        {
            Log.Warning($"No text for the key \"{key}\" in {CurrentLanguage}; the key is shown.");
        }

        return key;
    }

    /// <summary>The text of <paramref name="key"/> with its places filled from <paramref name="args"/>.</summary>
    public static string Format(string key, IReadOnlyList<object?> args)
    {
        var text = GetText(key);
        if (args.Count == 0)
        {
            return text;
        }

        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, [.. args]);
        }
        catch (FormatException)
        {
            if (warned.Add("format\n" + CurrentLanguage + "\n" + key))
            {
                Log.Warning($"The text of \"{key}\" in {CurrentLanguage} has places that do not match its {args.Count} value(s).");
            }

            return text;
        }
    }

    internal static void Register(LocalizedText label) => labels.Add(label);

    internal static void Unregister(LocalizedText label) => labels.Remove(label);

    /// <summary>Back to the default language with nothing registered (a new run of the engine).</summary>
    internal static void Reset()
    {
        labels.Clear();
        warned.Clear();
        table = null;
    }
}
