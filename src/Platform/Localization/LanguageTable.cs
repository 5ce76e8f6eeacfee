using System.Text.Json;

namespace Knotless.Platform;

/// <summary>
/// The texts of one language: a content file "NAME.lang.json" holding one JSON object of keys and texts.
/// A text may hold {0}-style places filled by the label that shows it.
/// </summary>
public sealed class LanguageTable
{
    public const string Suffix = "lang.json";

    private readonly Dictionary<string, string> texts;

    private LanguageTable(string name, Dictionary<string, string> texts)
    {
        Name = name;
        this.texts = texts;
    }

    public string Name { get; }

    public IReadOnlyCollection<string> Keys => texts.Keys;

    public bool TryGet(string key, out string text) => texts.TryGetValue(key, out text!);

    /// <summary>Readies the reader without reading a table: its first use compiles it, milliseconds of start-up.</summary>
    public static void Prepare() => _ = Read("{}");

    /// <summary>The table of the language called <paramref name="name"/>, or null with the reason.</summary>
    public static LanguageTable? Load(string name, out string? error)
    {
        var file = string.IsNullOrEmpty(name) ? null : ContentLibrary.Current.FindFile(name, Suffix);
        if (file is null)
        {
            error = $"there is no language table \"{name}.{Suffix}\" in {AppInfo.ContentPath}";
            return null;
        }

        try
        {
            var texts = Read(File.ReadAllText(file));
            error = null;
            return new LanguageTable(name, texts ?? []);
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            error = $"the language table {file} cannot be read ({ex.Message})";
            return null;
        }
    }

    /// <summary>The keys and texts of a table's text (null for the literal null); throws <see cref="JsonException"/> when it is no table.</summary>
    internal static Dictionary<string, string>? Read(string text)
    {
        var reader = new JsonFieldReader(text);
        Dictionary<string, string>? texts = null;
        if (!reader.IsNull)
        {
            reader.StartDictionary(typeof(Dictionary<string, string>));
            texts = [];
            while (reader.NextProperty())
            {
                texts[reader.Name] = reader.GetString()!;
            }
        }

        reader.End();
        return texts;
    }
}
