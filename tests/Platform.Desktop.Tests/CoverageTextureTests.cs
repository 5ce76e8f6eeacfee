namespace Knotless.Platform.Desktop.Tests;

public class CoverageTextureTests
{
    // Where the GL cannot read coverage as alpha, the widened atlas must be the grey-alpha chain the atlas
    // had when it was made in grey-alpha from the start: white everywhere, coverage in alpha, at every level.
    [Theory]
    [InlineData(8, 8)]
    [InlineData(16, 4)]
    [InlineData(1, 8)]
    public void A_widened_coverage_chain_is_the_white_grey_alpha_chain(int width, int height)
    {
        var rng = new Random(width * 31 + height);
        var coverage = new byte[MipmapChain.Size(width, height, 1)];
        rng.NextBytes(coverage.AsSpan(0, width * height));
        var greyAlpha = new byte[MipmapChain.Size(width, height, 2)];
        for (var i = 0; i < width * height; i++)
        {
            greyAlpha[2 * i] = 255;
            greyAlpha[(2 * i) + 1] = coverage[i];
        }

        MipmapChain.Fill(coverage, width, height, 1);
        MipmapChain.Fill(greyAlpha, width, height, 2);
        var widened = new byte[greyAlpha.Length];
        CoverageTexture.Widen(coverage, widened);

        Assert.Equal(greyAlpha, widened);
    }
}
