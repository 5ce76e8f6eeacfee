using System.Runtime.InteropServices;

namespace Knotless.Platform.Desktop;

/// <summary>
/// A whole file read into native memory, given back when disposed. A font file read into a managed array
/// lands in the large-object heap and stays resident until the next full collection; this is freed the
/// moment the glyphs are made.
/// </summary>
internal sealed unsafe class NativeFileBuffer : IDisposable
{
    private NativeFileBuffer(byte* pointer, int length)
    {
        Pointer = pointer;
        Length = length;
    }

    public byte* Pointer { get; private set; }

    public int Length { get; }

    public Span<byte> Span => Pointer == null ? [] : new Span<byte>(Pointer, Length);

    /// <summary>Reads all of <paramref name="path"/>; throws <see cref="IOException"/> when it cannot, or when it is too large for one buffer.</summary>
    public static NativeFileBuffer Read(string path)
    {
        using var handle = File.OpenHandle(path);
        var length = RandomAccess.GetLength(handle);
        if (length > Array.MaxLength)
        {
            throw new IOException($"{path} is too large to read at once ({length} bytes).");
        }

        var buffer = new NativeFileBuffer((byte*)NativeMemory.Alloc((nuint)Math.Max(length, 1)), (int)length);
        try
        {
            var read = 0;
            while (read < buffer.Length)
            {
                var n = RandomAccess.Read(handle, buffer.Span[read..], read);
                if (n == 0)
                {
                    throw new IOException($"{path} ended after {read} of {length} bytes.");
                }

                read += n;
            }

            return buffer;
        }
        catch
        {
            buffer.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        if (Pointer != null)
        {
            NativeMemory.Free(Pointer);
            Pointer = null;
        }
    }
}
