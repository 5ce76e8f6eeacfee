using System.Security;
using System.Text;

namespace Game;

/// <summary>Writes a level file whole or not at all.</summary>
public static class LevelFileWriter
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>
    /// Creates <paramref name="folder"/> when missing and replaces <paramref name="path"/> with
    /// <paramref name="text"/> (UTF-8, no byte-order mark). The text goes to a file beside it first, so a
    /// full disk or a crash never leaves half a level where a good one was. Returns why it failed, or null.
    /// </summary>
    public static string? Write(string folder, string path, string text)
    {
        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(temp, text, Utf8NoBom);
            File.Move(temp, path, overwrite: true);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or SecurityException or NotSupportedException or ArgumentException)
        {
            TryDelete(temp);
            return ex.Message;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or SecurityException or NotSupportedException or ArgumentException)
        {
        }
    }
}
