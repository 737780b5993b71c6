/*
 * Checks how sprites and sheets are found by a path relative to the assets folder, without
 * extension, and what is logged when that fails. Each test writes small real files into its own
 * temporary folder and then asks the library for them, so files must be in place before the first
 * Get or GetSheet for their path. Results are compared as pixel sizes, borders and UV rectangles,
 * and the log is counted to tell quiet success from warnings and errors.
 */
using System.Numerics;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Logging;

namespace Hearthmerge.Tests.Engine.Assets;

public sealed class SpriteLibraryTests : IDisposable
{
    private readonly TestAssetFolder _folder = new();
    private readonly ListLog _log = new();
    private readonly SpriteLibrary _sprites;

    public SpriteLibraryTests()
    {
        _sprites = new SpriteLibrary(new HeadlessRenderer(), _folder.Root, _log);
    }

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The slice file beside the PNG supplies the border in the order left, top, right, bottom;
    /// bear has no such file and gets an empty border without a log line. Asking twice returns the
    /// same object.
    /// </summary>
    [Fact]
    public void A_single_png_is_a_whole_texture_sprite_with_optional_borders_and_is_loaded_once()
    {
        _folder.Png("ui/panel.png", 64, 32);
        _folder.Text("ui/panel.slice.json", """{"left":8,"top":4,"right":8,"bottom":6}""");
        _folder.Png("items/bear.png", 128, 128);

        var panel = _sprites.Get("ui/panel")!;
        Assert.Equal("panel", panel.Name);
        Assert.Equal(new Vector2(64, 32), panel.Size);
        Assert.Equal(new RectF(0, 0, 1, 1), panel.Uv);
        Assert.Equal(new SpriteBorder(8, 4, 8, 6), panel.Border);
        Assert.Same(panel, _sprites.Get("ui/panel"));
        Assert.True(_sprites.Get("items/bear")!.Border.IsNone);
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// Covers climbing out at the start or in the middle, and a rooted path, for which Path.Combine
    /// would drop the assets folder altogether. The path with a single dot would stay inside and
    /// its PNG exists, yet it is refused as well, as is the empty path.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("ui/../../outside")]
    [InlineData("/tmp/outside")]
    [InlineData("ui/./panel")]
    [InlineData("")]
    public void A_path_that_would_leave_the_assets_folder_is_refused_with_an_error(string path)
    {
        // The file really exists next to the assets folder, so only the refusal can keep it out.
        TestAssetFolder.WritePng(Path.Combine(_folder.Parent, "outside.png"), 4, 4);
        _folder.Png("ui/panel.png", 4, 4);

        Assert.Null(_sprites.Get(path));
        Assert.Empty(_sprites.GetSheet(path));
        // Both calls may log, so the lines are reduced to one per level; a single Error entry left
        // means that no other level was used.
        Assert.Equal(LogLevel.Error, Assert.Single(_log.Lines.DistinctBy(l => l.Level)).Level);
    }

    [Fact]
    public void A_missing_sprite_warns_once_and_can_fall_back()
    {
        Assert.Null(_sprites.Get("items/nothing"));
        Assert.Null(_sprites.Get("items/nothing"));
        Assert.Same(_sprites.Fallback, _sprites.GetOrFallback("items/nothing"));
        Assert.Empty(_sprites.GetSheet("sheets/nothing"));
        Assert.Empty(_sprites.GetSheet("sheets/nothing"));

        // Five lookups give two warnings, one for the sprite path and one for the sheet path. The
        // equal total below shows that the repeats and the fallback logged nothing at any level.
        Assert.Equal(2, _log.Count(LogLevel.Warning));
        Assert.Equal(2, _log.Lines.Count);
    }

    /// <summary>
    /// UVs are pixels divided by the 256 by 128 texture: energy at x 128 with width 128 gives 0.5
    /// and 0.5, and coin at y 64 with size 64 gives 0.5 down, 0.25 wide and 0.5 high. The slice
    /// array has the same order as the border, left, top, right, bottom.
    /// </summary>
    [Fact]
    public void A_sheet_gives_its_frames_in_file_order_with_their_slices_and_each_by_name()
    {
        _folder.Png("sheets/resources.png", 256, 128);
        _folder.Text("sheets/resources.json", """
            {"frames":[
              {"name":"energy","x":128,"y":0,"w":128,"h":128},
              {"name":"gem","x":0,"y":0,"w":64,"h":64,"pivotX":0.5,"pivotY":1},
              {"name":"coin","x":0,"y":64,"w":64,"h":64}],
             "slices":{"gem":[4,5,6,7]}}
            """);

        var frames = _sprites.GetSheet("sheets/resources");

        Assert.Equal(new[] { "energy", "gem", "coin" }, frames.Select(f => f.Name));
        Assert.Equal(new RectF(0.5f, 0, 0.5f, 1), frames[0].Uv);
        Assert.Equal(new RectF(0, 0.5f, 0.25f, 0.5f), frames[2].Uv);
        Assert.Equal(new SpriteBorder(4, 5, 6, 7), frames[1].Border);
        Assert.Equal(new Vector2(0.5f, 1), frames[1].Pivot);
        // A frame is reached by the sheet's path followed by its name, and is the same object the
        // sheet holds. An unknown name, star below, gives null and accounts for the one log line.
        Assert.Same(frames[1], _sprites.Get("sheets/resources/gem"));
        Assert.Same(frames, _sprites.GetSheet("sheets/resources"));
        Assert.Null(_sprites.Get("sheets/resources/star"));
        Assert.Single(_log.Lines);
    }

    [Fact]
    public void Bad_frames_are_skipped_with_an_error_and_the_good_ones_kept()
    {
        _folder.Png("fx.png", 64, 64);
        _folder.Text("fx.json", """
            {"frames":[
              {"name":"a","x":0,"y":0,"w":32,"h":32},
              {"name":"past-the-edge","x":48,"y":0,"w":32,"h":32},
              {"name":"no-size","x":0,"y":0},
              "junk",
              {"name":"b","x":32,"y":32,"w":32,"h":32}],
             "slices":{"a":[1,2,3]}}
            """);

        Assert.Equal(new[] { "a", "b" }, _sprites.GetSheet("fx").Select(f => f.Name));
        // One error for each fault: a frame reaching x 48 + 32 = 80 in a texture 64 wide, one
        // without width and height, an entry that is not an object, and a slice with three numbers
        // instead of four. The bad slice does not cost frame a its place.
        Assert.Equal(4, _log.Count(LogLevel.Error));
    }

    [Fact]
    public void A_frame_list_that_is_not_json_gives_an_empty_sheet_not_a_crash()
    {
        _folder.Png("fx.png", 64, 64);
        _folder.Text("fx.json", "{ frames: [");

        Assert.Empty(_sprites.GetSheet("fx"));
        Assert.Equal(1, _log.Count(LogLevel.Error));
    }

    /// <summary>
    /// With no JSON beside it, the whole picture becomes the one frame, named after the last part
    /// of the path.
    /// </summary>
    [Fact]
    public void A_png_without_a_frame_list_is_a_one_frame_sheet()
    {
        _folder.Png("bg/village1.png", 100, 50);

        var sheet = _sprites.GetSheet("bg/village1");

        Assert.Equal("village1", Assert.Single(sheet).Name);
        Assert.Equal(new Vector2(100, 50), sheet[0].Size);
    }
}
