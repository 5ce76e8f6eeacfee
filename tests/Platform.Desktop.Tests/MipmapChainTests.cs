namespace Knotless.Platform.Desktop.Tests;

public class MipmapChainTests
{
    [Theory]
    [InlineData(512, 512, 2, 10, 699050)]
    [InlineData(8, 2, 1, 4, 16 + 4 + 2 + 1)]
    [InlineData(2, 8, 3, 4, 3 * (16 + 4 + 2 + 1))]
    [InlineData(1, 1, 2, 1, 2)]
    public void Levels_go_down_to_one_texel(int width, int height, int bytesPerTexel, int levels, int size)
    {
        Assert.Equal(levels, MipmapChain.Levels(width, height));
        Assert.Equal(size, MipmapChain.Size(width, height, bytesPerTexel));
    }

    // Pairs are rounded before their mean (15, 0 over 190, 0 gives 52, where one mean of four gives 51), channels
    // stay apart, and a side one texel long stops halving while the other goes on.
    [Theory]
    [InlineData(2, 2, 2, new byte[] { 15, 0, 0, 14, 190, 0, 0, 180 }, new byte[] { 52, 49 })]
    [InlineData(4, 1, 1, new byte[] { 10, 20, 30, 41 }, new byte[] { 15, 36, 26 })]
    [InlineData(1, 4, 1, new byte[] { 10, 20, 30, 41 }, new byte[] { 15, 36, 26 })]
    [InlineData(4, 2, 1, new byte[] { 0, 255, 255, 255, 255, 255, 9, 0 }, new byte[] { 192, 130, 161 })]
    public void Smaller_levels_follow_the_image(int width, int height, int bytesPerTexel, byte[] image, byte[] smaller)
    {
        var data = new byte[MipmapChain.Size(width, height, bytesPerTexel)];
        image.CopyTo(data, 0);
        MipmapChain.Fill(data, width, height, bytesPerTexel);
        Assert.Equal([.. image, .. smaller], data);
    }
}
