/*
 * Checks how SpriteLoader turns a name into a single picture or a frame of a sheet, and what it
 * returns when neither exists. The constructor writes a small asset folder with one picture and
 * one two-frame sheet, and Loader builds a fresh loader over it. Failed lookups are followed
 * through the shared log sink.
 */
using System.Buffers.Binary;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Game.Core.Utilities;

namespace Hearthmerge.Tests.Game.Core;

public sealed class SpriteLoaderTests : IDisposable
{
    /// <summary>
    /// The random suffix gives each test its own folder, so files written by one cannot be found by
    /// another, and Dispose can delete the whole tree.
    /// </summary>
    private readonly string _assets = Path.Combine(Path.GetTempPath(), "hm-sprites-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _sink = new();

    public SpriteLoaderTests()
    {
        WritePng("Sprites/Items/bear_1", 32, 32);
        WritePng("sheets/resources", 64, 32);
        // The frames split the 64 by 32 sheet into halves: index 0 is energy and index 1 is gems.
        File.WriteAllText(Path.Combine(_assets, "sheets", "resources.json"),
            "{\"frames\":[{\"name\":\"energy\",\"x\":0,\"y\":0,\"w\":32,\"h\":32},{\"name\":\"gems\",\"x\":32,\"y\":0,\"w\":32,\"h\":32}]}");
    }

    public void Dispose() => Directory.Delete(_assets, recursive: true);

    private void WritePng(string path, int width, int height)
    {
        string file = Path.Combine(_assets, path + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // Just the start of a PNG: the signature fills bytes 0 to 7, and the header's width and
        // height sit big-endian at 16 and 20. There is no pixel data.
        var bytes = new byte[24];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(bytes, 0);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        File.WriteAllBytes(file, bytes);
    }

    private SpriteLoader Loader() => new(new SpriteLibrary(new HeadlessRenderer(), _assets, new Log(LogLevel.Debug, _sink)));

    /// <summary>
    /// A sheet name is followed by a frame index, and text after the index is ignored:
    /// resources_1_extra gives frame 1, gems.
    /// </summary>
    [Theory]
    [InlineData("Sprites/Items/bear_1", "bear_1")]
    [InlineData("resources_0", "energy")]
    [InlineData("resources_1_extra", "gems")]
    public void Names_resolve_to_single_pictures_or_sheet_frames(string path, string expected)
    {
        var loader = Loader();

        Assert.True(loader.TryLoad(path, out var sprite));
        Assert.Equal(expected, sprite.Name);
        Assert.Same(sprite, loader.Load(path));
    }

    /// <summary>
    /// Covers empty and null names, missing files, paths that climb with "..", and sheet names
    /// whose index is absent, negative, not a number or past the last frame, as 2 is here.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("Sprites/Items/missing")]
    [InlineData("Sprites/../../secret")]
    [InlineData("resources")]
    [InlineData("resources_2")]
    [InlineData("resources_-1")]
    [InlineData("resources_x")]
    [InlineData("nosheet_0")]
    [InlineData("../sheets/resources_0")]
    public void A_name_that_resolves_to_nothing_gives_the_fallback_and_never_null(string? path)
    {
        var loader = Loader();

        Assert.False(loader.TryLoad(path, out _));
        Assert.Same(loader.FallbackSprite, loader.Load(path));
    }

    [Fact]
    public void A_missing_picture_is_looked_up_once_however_often_it_is_asked_for()
    {
        var loader = Loader();

        for (int i = 0; i < 5; i++) loader.Load("Sprites/Items/missing");
        for (int i = 0; i < 5; i++) loader.Load("nosheet_3");

        // One log entry after five requests shows that the failure is remembered, for pictures and
        // sheets alike.
        Assert.Single(_sink.Entries, e => e.Message.Contains("Items/missing"));
        Assert.Single(_sink.Entries, e => e.Message.Contains("nosheet"));
    }

    [Fact]
    public void Shipped_fallback_pictures_are_used_and_missing_ones_have_safe_stand_ins()
    {
        WritePng("Fallback/UnknownSprite", 16, 16);
        var loader = Loader();

        Assert.Equal("UnknownSprite", loader.UnknownSprite.Name);
        // No picture was written for EmptySprite, so it must be a fully transparent substitute,
        // and a failed lookup must not end up with that invisible sprite.
        Assert.Equal(0, loader.EmptySprite.Color.A);
        Assert.Same(loader.FallbackSprite, loader.Load("Sprites/nothing"));
        Assert.NotSame(loader.EmptySprite, loader.FallbackSprite);
    }
}
