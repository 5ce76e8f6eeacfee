namespace Knotless.Platform;

/// <summary>
/// Collects a download up to a limit. It starts small and never grows past the limit, so a server that
/// promises or sends too much cannot make the game reserve memory it will refuse anyway.
/// </summary>
internal sealed class DownloadBuffer
{
    internal const int InitialCapacity = 64 * 1024;

    private readonly long limit;
    private byte[] data;

    public DownloadBuffer(long limit)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(limit);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(limit, Array.MaxLength);
        this.limit = limit;
        data = new byte[Math.Min(InitialCapacity, limit)];
    }

    public int Length { get; private set; }

    public int Capacity => data.Length;

    /// <summary>Adds <paramref name="chunk"/>, or refuses it whole (keeping what came before) when it would pass the limit.</summary>
    public bool TryAppend(ReadOnlySpan<byte> chunk)
    {
        var needed = (long)Length + chunk.Length;
        if (needed > limit)
        {
            return false;
        }

        if (needed > data.Length)
        {
            var grown = (int)Math.Min(limit, Math.Max(needed, (long)data.Length * 2));
            Array.Resize(ref data, grown);
        }

        chunk.CopyTo(data.AsSpan(Length));
        Length = (int)needed;
        return true;
    }

    public byte[] ToArray() => data.AsSpan(0, Length).ToArray();
}
