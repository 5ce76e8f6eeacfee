using System.Diagnostics;

namespace Knotless.Platform.Desktop;

/// <summary>Finds system fonts through fontconfig: its library, or its command-line tool where the library cannot be called.</summary>
public static class FontLocator
{
    /// <summary>A character every Chinese font has; a "Chinese" match without it is only the default font again.</summary>
    private const int ChineseProbe = 0x4E2D;

    /// <summary>What is read of a match: its file, face index and charset, one a line.</summary>
    internal const string MatchFormat = "%{file}\n%{index}\n%{charset}\n";

    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);

    /// <summary>
    /// The faces to draw text with, in order of preference: the desktop's sans-serif font, then a
    /// Chinese-capable font when the machine has one. Empty when fontconfig is missing or finds nothing.
    /// </summary>
    public static IReadOnlyList<FontFace> FindFaces()
    {
        using var library = Fontconfig.TryOpen();
        Func<string, FontFace?> match = library is null
            ? Match
            : pattern => library.Match(pattern, MatchFormat) is { } output ? ParseMatch(output) : null;

        var faces = new List<FontFace>();
        var primary = match("sans-serif");
        if (primary is not null)
        {
            faces.Add(primary);
        }

        var chinese = match("sans-serif:lang=zh-cn");
        if (chinese is not null && chinese.Coverage.Contains(ChineseProbe) && faces.TrueForAll(f => f.File != chinese.File))
        {
            faces.Add(chinese);
        }

        return faces;
    }

    /// <summary>fc-match's best match for a pattern, or null when none can be loaded (where the library cannot be called).</summary>
    public static FontFace? Match(string pattern)
    {
        var output = Run("fc-match", "--format=" + MatchFormat, pattern);
        return output is null ? null : ParseMatch(output);
    }

    /// <summary>Reads the three lines of <see cref="Match"/>'s output (file, face index, charset).</summary>
    public static FontFace? ParseMatch(string output)
    {
        var lines = output.Split('\n');
        var file = lines[0].Trim();
        if (file.Length == 0 || !Path.IsPathRooted(file) || !IsLoadable(file) || !File.Exists(file))
        {
            return null;
        }

        var index = lines.Length > 1 && int.TryParse(lines[1].Trim(), out var i) && i >= 0 ? i : 0;
        var charset = lines.Length > 2 ? lines[2] : "";
        return new FontFace(file, index, CodepointRanges.Parse(charset));
    }

    /// <summary>The outline formats the renderer reads (collections load their first face).</summary>
    public static bool IsLoadable(string file)
    {
        var ext = Path.GetExtension(file);
        return ext.Equals(".ttf", StringComparison.OrdinalIgnoreCase) || ext.Equals(".otf", StringComparison.OrdinalIgnoreCase) ||
               ext.Equals(".ttc", StringComparison.OrdinalIgnoreCase);
    }

    private static string? Run(string program, params string[] arguments)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        foreach (var a in arguments)
        {
            info.ArgumentList.Add(a);
        }

        try
        {
            using var process = Process.Start(info);
            if (process is null)
            {
                return null;
            }

            var stdout = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(Timeout))
            {
                try
                {
                    process.Kill(entireProcessTree: true);
                }
                catch (InvalidOperationException)
                {
                }

                return null;
            }

            return process.ExitCode == 0 && stdout.Wait(Timeout) ? stdout.Result : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // fontconfig is not installed (Windows, macOS without it).
            return null;
        }
    }
}
