/*
 * Checks that BoundedFile.TryReadExactly passes its callback the stream and the file's length, and
 * that it drops the callback's result and gives a refusal text when the file grew meanwhile.
 */
namespace Knotless.Platform.Tests;

public sealed class BoundedFileTests : IDisposable
{
    private readonly string path = Path.Combine(Path.GetTempPath(), "knotless-bounded-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// File.Delete accepts a file that does not exist, so this also works when a test stopped
    /// before writing it.
    /// </summary>
    public void Dispose() => File.Delete(path);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFileReadInPlaceIsRefusedWhenItGrewWhileItWasRead(bool grows)
    {
        File.WriteAllBytes(path, [1, 2, 3, 4]);

        var result = BoundedFile.TryReadExactly(
            path,
            100,
            (stream, length) =>
            {
                // Only part of the file is read, as an archive's reader reads it; the check looks at the end regardless.
                var first = stream.ReadByte();
                // Appending here makes the file eight bytes long after its length was taken as
                // four.
                if (grows)
                {
                    File.AppendAllText(path, "more");
                }

                return $"{first} of {length}";
            },
            out var refusal);

        Assert.Equal(grows ? null : "1 of 4", result);
        Assert.Equal(grows ? "it holds more than its length says: a device, or a file still being written" : null, refusal);
    }
}
