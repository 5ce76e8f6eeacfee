namespace Knotless.Game.Tests;

/// <summary>Things at a save file's path that must not be read like a file: a pipe, a device, a runaway file.</summary>
internal static class OddFiles
{
    /// <param name="json">A JSON object that would load if read: the huge file is it padded past <paramref name="tooManyBytes"/>.</param>
    public static async Task MakeAsync(string kind, string path, string json, int tooManyBytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (kind)
        {
            case "pipe":
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path))
                {
                    await mkfifo.WaitForExitAsync();
                }

                break;
            case "device":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            default:
                File.WriteAllText(path, json[..^1] + new string(' ', tooManyBytes) + "}");
                break;
        }
    }
}
