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

    /// <summary>Where the levels a save replaced are kept: the data folder, so no build packs them and no commit takes them.</summary>
    public static string BackupFolder => Path.Combine(AppInfo.PersistentDataPath, "level-backups");

    /// <summary>
    /// Copies the level at <paramref name="path"/> into <see cref="BackupFolder"/> before a save replaces it
    /// with <paramref name="text"/>, under its number and the time ("7-20261224-004512.json"), never over an
    /// earlier copy. Returns the copy's path; null when there is nothing to lose (no file, or the same text),
    /// or when the copy failed, with <paramref name="error"/> set.
    /// </summary>
    public static string? KeepBackup(string path, string text, DateTime now, out string? error)
    {
        error = null;
        try
        {
            if (!File.Exists(path) || File.ReadAllText(path, Utf8NoBom) == text)
            {
                return null;
            }

            Directory.CreateDirectory(BackupFolder);
            var stem = $"{Path.GetFileNameWithoutExtension(path)}-{now:yyyyMMdd-HHmmss}";
            for (var n = 1; ; n++)
            {
                var backup = Path.Combine(BackupFolder, (n == 1 ? stem : $"{stem}-{n}") + ".json");
                if (!File.Exists(backup))
                {
                    File.Copy(path, backup, overwrite: false);
                    return backup;
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or SecurityException or NotSupportedException or ArgumentException)
        {
            error = ex.Message;
            return null;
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
