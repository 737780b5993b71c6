using Hearthmerge.Engine.Assets;

namespace Hearthmerge.Tests.Engine.Assets;

public sealed class MipmapChainTests
{
    [Theory]
    [InlineData(1, 1, 1, 4)]
    [InlineData(4, 4, 3, (16 + 4 + 1) * 4)]
    // Odd and lopsided sizes halve down to one pixel on each side, as the graphics driver expects.
    [InlineData(5, 3, 3, (15 + 2 + 1) * 4)]
    [InlineData(1, 8, 4, (8 + 4 + 2 + 1) * 4)]
    [InlineData(1080, 1920, 11, -1)]
    public void A_chain_runs_down_to_one_pixel(int width, int height, int levels, int bytes)
    {
        Assert.Equal(levels, MipmapChain.LevelCount(width, height));
        if (bytes >= 0) Assert.Equal(bytes, MipmapChain.TotalBytes(width, height));
        var chain = new byte[MipmapChain.TotalBytes(width, height)];
        MipmapChain.Fill(chain, width, height);
    }

    [Fact]
    public void Clear_pixels_do_not_darken_the_colour_of_the_level_below()
    {
        // One opaque red pixel beside three clear black ones.
        byte[] chain = new byte[MipmapChain.TotalBytes(2, 2)];
        new byte[] { 255, 0, 0, 255, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 }.CopyTo(chain, 0);

        MipmapChain.Fill(chain, 2, 2);

        Assert.Equal(new byte[] { 255, 0, 0, 64 }, chain[16..20]);
    }

    [Fact]
    public void Each_level_averages_the_two_by_two_box_above_it()
    {
        byte[] chain = new byte[MipmapChain.TotalBytes(2, 1)];
        new byte[] { 10, 20, 30, 255, 30, 40, 50, 255 }.CopyTo(chain, 0);

        MipmapChain.Fill(chain, 2, 1);

        Assert.Equal(new byte[] { 20, 30, 40, 255 }, chain[8..12]);
    }
}
