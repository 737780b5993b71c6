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

    [Theory]
    // The default window shows the canvas at half size: level 1 is sampled one to one, level 0 never.
    [InlineData(1080, 1920, 0.5f, 1)]
    [InlineData(1080, 1920, 1f, 0)]
    [InlineData(1080, 1920, 1.5f, 0)]
    // A hair above half is still too fine for level 1; float noise below half is not.
    [InlineData(1080, 1920, 0.5001f, 0)]
    [InlineData(1080, 1920, 0.4999999f, 1)]
    [InlineData(1080, 1920, 0.26f, 1)]
    [InlineData(1080, 1920, 0.25f, 2)]
    [InlineData(1024, 640, 0.125f, 3)]
    // A level rounded down below the drawn size would be magnified, so its odd parent stays the base.
    [InlineData(90, 90, 0.25f, 1)]
    [InlineData(5, 3, 0.5f, 0)]
    // Never past the last level, however small the window.
    [InlineData(4, 2, 0.001f, 2)]
    [InlineData(1, 1, 0.1f, 0)]
    public void The_base_level_is_the_coarsest_still_as_large_as_the_picture_on_screen(int width, int height, float scale, int level)
    {
        Assert.Equal(level, MipmapChain.BaseLevel(width, height, scale));
    }

    [Theory]
    [InlineData(7, 5)]
    [InlineData(16, 3)]
    [InlineData(1, 9)]
    public void Halving_in_place_gives_the_levels_of_the_full_chain(int width, int height)
    {
        var random = new Random(width * 31 + height);
        var chain = new byte[MipmapChain.TotalBytes(width, height)];
        random.NextBytes(chain.AsSpan(0, width * height * 4));
        var picture = chain[..(width * height * 4)];
        MipmapChain.Fill(chain, width, height);

        int w = width, h = height, offset = 0;
        for (int level = 1; level < MipmapChain.LevelCount(width, height); level++)
        {
            offset += w * h * 4;
            MipmapChain.HalveInPlace(picture, ref w, ref h);
            Assert.Equal(chain.AsSpan(offset, w * h * 4).ToArray(), picture[..(w * h * 4)]);
        }
        Assert.Equal((1, 1), (w, h));
    }

    [Theory]
    [InlineData(7, 5, 1)]
    [InlineData(7, 5, 2)]
    [InlineData(16, 3, 3)]
    [InlineData(1, 9, 2)]
    [InlineData(6, 1, 2)]
    [InlineData(3, 3, 8)]
    public void A_level_made_from_streamed_rows_is_the_level_halving_in_place_gives(int width, int height, int level)
    {
        var picture = new byte[width * height * 4];
        new Random(width * 7 + height * 3 + level).NextBytes(picture);
        var rows = new MipmapRows(width, height, level);
        var streamed = new byte[rows.Width * rows.Height * 4];

        for (int y = 0; y < height; y++) rows.Push(picture.AsSpan(y * width * 4, width * 4), streamed);
        // Rows past the picture change nothing.
        rows.Push(new byte[width * 4], streamed);

        int w = width, h = height;
        for (int i = 0; i < level && (w > 1 || h > 1); i++) MipmapChain.HalveInPlace(picture, ref w, ref h);
        Assert.Equal((w, h), (rows.Width, rows.Height));
        Assert.Equal(h, rows.RowsWritten);
        Assert.Equal(picture[..(w * h * 4)], streamed);
    }
}
