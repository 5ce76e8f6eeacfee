using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Game;

/// <summary>
/// gd.json on disk: read only when it is an ordinary file of sane size, replaced only by a complete
/// file, and when damaged moved aside under a name of its own rather than overwritten.
/// </summary>
public static class ProgressFile
{
    /// <summary>A progress record is about fifty bytes; anything beyond this is refused unread.</summary>
    public const int MaxBytes = 64 * 1024;

    /// <summary>Damaged files kept side by side (gd.json.bad, gd.json.2.bad, …) before no more can be set aside.</summary>
    public const int MaxKeptDamaged = 100;

    /// <summary>Where a save writes before it replaces the file.</summary>
    public static string TempPath(string path) => path + ".tmp";

    /// <summary>The name the <paramref name="n"/>th damaged file is kept under (1-based).</summary>
    public static string SetAsidePath(string path, int n) => n == 1 ? path + ".bad" : $"{path}.{n}.bad";

    /// <summary>
    /// The file's text, or null with <paramref name="refusal"/> set when it is no regular file of at most
    /// <see cref="MaxBytes"/>. Errors of the file system are thrown.
    /// </summary>
    public static string? ReadText(string path, out string? refusal) => ReadText(path, MaxBytes, out refusal);

    /// <summary>As <see cref="ReadText(string, out string?)"/>, for a file of another kind with a bound of its own.</summary>
    public static string? ReadText(string path, int maxBytes, out string? refusal)
    {
        var bytes = BoundedFile.TryReadAll(path, maxBytes, out refusal);
        if (bytes is null)
        {
            return null;
        }

        // Decoded as a text reader would, so a byte-order mark written by another editor is accepted.
        using var reader = new StreamReader(new MemoryStream(bytes));
        return reader.ReadToEnd();
    }

    /// <summary>The record in <paramref name="text"/> (null for the JSON literal null), or null with <paramref name="damage"/> set.</summary>
    public static GameData? Parse(string text, out string? damage)
    {
        try
        {
            damage = null;
            return GameData.FromJson(text);
        }
        catch (JsonException ex)
        {
            damage = ex.Message;
            return null;
        }
    }

    /// <summary>
    /// Writes <paramref name="data"/> through the serializer whole to a temporary file that then replaces
    /// <paramref name="path"/>. The game's own saves use the token writer: the serializer would stay resident.
    /// </summary>
    public static void Write<T>(string path, T data, JsonTypeInfo<T> info) => Write(path, writer => JsonSerializer.Serialize(writer, data, info));

    /// <summary>Writes what <paramref name="write"/> puts out whole to a temporary file that then replaces <paramref name="path"/>.</summary>
    public static void Write(string path, Action<Utf8JsonWriter> write)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temp = TempPath(path);
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream))
                {
                    write(writer);
                }

                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>The short-lived file <see cref="FolderTakesFiles"/> writes, named after the process so two games never share it.</summary>
    public static string WriteCheckPath(string folder) => System.IO.Path.Combine(folder, $".knotless-write-check-{Environment.ProcessId}");

    /// <summary>
    /// Whether a file can be made, written to the disk and removed in <paramref name="folder"/>; else false
    /// with the system's <paramref name="reason"/> (a read-only or full folder).
    /// </summary>
    public static bool FolderTakesFiles(string folder, out string? reason)
    {
        var probe = WriteCheckPath(folder);
        try
        {
            Directory.CreateDirectory(folder);
            using (var stream = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
                // One block's worth: a full disk may still take a file of a byte or two into reserved space. The
                // write itself meets a full disk; syncing it would only make every start wait on the disk.
                stream.Write(new byte[4096]);
            }

            reason = null;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TryDelete(probe);
            reason = ex.Message;
            return false;
        }
    }

    /// <summary>
    /// Deletes the temporary file of a save that a kill or a power cut interrupted. The real file is whole,
    /// since only a complete temporary file ever replaces it. Answers whether there was one.
    /// </summary>
    public static bool RemoveUnfinishedSave(string path)
    {
        var temp = TempPath(path);
        if (!File.Exists(temp))
        {
            return false;
        }

        return TryDelete(temp);
    }

    /// <summary>
    /// Moves the file to the first free set-aside name, never over an earlier one. Null, with
    /// <paramref name="failure"/> set, when it could not be moved.
    /// </summary>
    public static string? SetAside(string path, out string? failure)
    {
        failure = null;
        for (var n = 1; n <= MaxKeptDamaged; n++)
        {
            var aside = SetAsidePath(path, n);
            try
            {
                File.Move(path, aside, overwrite: false);
                return aside;
            }
            catch (UnauthorizedAccessException ex)
            {
                failure = ex.Message;
                return null;
            }
            catch (IOException ex)
            {
                // Taken by an earlier damaged file, or by anything else: try the next name.
                failure = ex.Message;
            }
        }

        failure = $"the names up to {SetAsidePath(path, MaxKeptDamaged)} are taken ({failure})";
        return null;
    }

    private static bool TryDelete(string file)
    {
        try
        {
            File.Delete(file);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
