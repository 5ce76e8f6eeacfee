namespace Knotless.Platform.Desktop;

/// <summary>
/// The smaller copies of a power-of-two image, laid after it in one buffer, made on the CPU so that a worker
/// can make them before the GL context exists: the driver's own generation compiles its blit program on
/// first use, most of a tenth of a second under software GL. Each texel is the rounded mean of the rounded
/// means of the two pairs of texels side by side above it, as Mesa makes them, so the pictures do not change.
/// </summary>
public static class MipmapChain
{
    /// <summary>The number of levels from <paramref name="width"/>×<paramref name="height"/> down to 1×1.</summary>
    public static int Levels(int width, int height) => 1 + (int)Math.Log2(Math.Max(width, height));

    /// <summary>Bytes of all levels laid one after another.</summary>
    public static int Size(int width, int height, int bytesPerTexel)
    {
        var total = 0;
        for (int w = width, h = height, i = Levels(width, height); i > 0; i--, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += w * h * bytesPerTexel;
        }

        return total;
    }

    /// <summary>Writes every level after the first, which <paramref name="data"/> (of <see cref="Size"/> bytes) starts with.</summary>
    public static void Fill(Span<byte> data, int width, int height, int bytesPerTexel)
    {
        var from = 0;
        int w = width, h = height;
        for (var level = Levels(width, height) - 1; level > 0; level--)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            var source = data.Slice(from, w * h * bytesPerTexel);
            var target = data.Slice(from + source.Length, nw * nh * bytesPerTexel);

            // A side already one texel long is not halved: its one texel stands for both of a pair.
            var right = w > 1 ? bytesPerTexel : 0;
            var below = h > 1 ? w * bytesPerTexel : 0;
            for (var y = 0; y < nh; y++)
            {
                for (var x = 0; x < nw; x++)
                {
                    var a = (y * 2 * below) + (x * 2 * right);
                    var into = ((y * nw) + x) * bytesPerTexel;
                    for (var c = 0; c < bytesPerTexel; c++, a++)
                    {
                        var top = (source[a] + source[a + right] + 1) >> 1;
                        var bottom = (source[a + below] + source[a + below + right] + 1) >> 1;
                        target[into + c] = (byte)((top + bottom + 1) >> 1);
                    }
                }
            }

            from += source.Length;
            w = nw;
            h = nh;
        }
    }
}
