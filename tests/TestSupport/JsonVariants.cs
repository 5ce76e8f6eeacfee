namespace Knotless.Platform.Testing;

/// <summary>
/// Damaged forms of a JSON text for comparing two readers of one format: every prefix, every one-character
/// loss, one-character changes to the structural characters and a few letters at every place, and seeded
/// mutants on top.
/// </summary>
public static class JsonVariants
{
    private const string Replacements = "\"{}[],:1n t.-/\\\n\u00e9";

    public static IEnumerable<string> Of(string text, int mutants = 300)
    {
        yield return text;
        for (var i = 0; i < text.Length; i++)
        {
            yield return text[..i];
            yield return text.Remove(i, 1);
            foreach (var c in Replacements)
            {
                yield return text[..i] + c + text[(i + 1)..];
            }
        }

        var mutator = new Mutator(text.Length);
        for (var i = 0; i < mutants; i++)
        {
            yield return mutator.MutateJson(text);
        }
    }

    /// <summary>What a read came to, to compare: its value's text, or the exception's type and message.</summary>
    public static string Outcome(Func<string?> read)
    {
        try
        {
            return "value " + (read() ?? "null");
        }
        catch (Exception ex)
        {
            return $"{ex.GetType()}: {ex.Message}";
        }
    }
}
