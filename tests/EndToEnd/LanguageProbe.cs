/*
 * Draws the language tables in turn, one per frame, and reports on the console how the window's
 * fonts coped. Painter reads the tables once and returns a callback that keeps its own frame
 * count; each call first reports on the table drawn by the call before, then draws the next.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Knotless.Platform.Desktop;

namespace Knotless.EndToEnd;

/// <summary>
/// The probe's other picture: every text of every language table, one table a frame in turn, with a line
/// after each frame saying what the fonts hold and which characters of the table lack a glyph of their own.
/// </summary>
public static class LanguageProbe
{
    public const string Variable = "KNOTLESS_PROBE_LANGUAGES";
    public const string ReportPrefix = "probe-fonts:";

    public static Action<World, DrawList> Painter(DesktopBackend window)
    {
        // Ordinal order fixes the sequence, whatever order the file system lists the files in.
        var tables = Directory.GetFiles(Path.Combine(AppInfo.ContentPath, "languages"), "*." + LanguageTable.Suffix)
            .Order(StringComparer.Ordinal)
            .Select(f => (Name: Path.GetFileName(f).Split('.')[0], Texts: JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(f))!.Values.ToArray()))
            .ToArray();
        var frame = 0;
        return (world, list) =>
        {
            // The report waits one frame, so the last table drawn gets none. With two tables,
            // frame 2 reports table 1 and draws table 0.
            if (frame > 0)
            {
                Report(window, tables[(frame - 1) % tables.Length]);
            }

            var (_, texts) = tables[frame % tables.Length];
            list.Background = TestPicture.Background;
            // The extra row stays empty at the top: at height 600, five texts get steps of 100 and
            // fill 500 down to 0.
            var step = world.ScreenHeight / (float)(texts.Length + 1);
            for (var i = 0; i < texts.Length; i++)
            {
                var y = world.ScreenHeight - ((i + 1) * step);
                list.Text(texts[i], new Vector2(0, y - step), new Vector2(world.ScreenWidth, y), step * 0.8f, Color.White, Alignment.MiddleLeft, wrap: false);
            }

            frame++;
        };
    }

    private static void Report(DesktopBackend window, (string Name, string[] Texts) table)
    {
        // Runes keep a surrogate pair together as one character; control characters below 32, such
        // as line breaks, are skipped.
        var missing = table.Texts.SelectMany(t => t.EnumerateRunes())
            .Where(r => r.Value >= 32 && !window.DrawsCharacter(r.Value))
            .Distinct()
            .Select(r => "U+" + r.Value.ToString("X4", CultureInfo.InvariantCulture));
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"{ReportPrefix} {table.Name} glyphs {window.GlyphCount} images {window.HeldGlyphImages} missing [{string.Join(' ', missing)}]"));
    }
}
