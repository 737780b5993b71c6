/*
 * Runs a UiDresser over small scene trees on a headless engine host and checks which images it
 * gives finished art and which properties it must leave as the view set them. Each test builds
 * nodes under the host's root, adds the dresser, steps a few frames and then compares sprites by
 * reference. That comparison holds only while the dresser and the assertions use the same UiArt
 * instance. Two small helper nodes reach inside a frame: one records what was drawn, the other
 * adds nodes during start.
 */
using System.Numerics;
using Hearthmerge.Engine;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Screens.Skin;
using Hearthmerge.Tests.Game.Content;
using Xunit;

namespace Hearthmerge.Tests.Game.Screens;

public sealed class UiDresserTests
{
    private readonly EngineHost _host = new(new HeadlessBackend());

    /// <summary>
    /// Each call loads a new library and a new UiArt, so a test calls it once and passes that one
    /// object to both the dresser and its Assert.Same checks.
    /// </summary>
    private UiArt ShippedArt() =>
        new(new SpriteLibrary(new HeadlessRenderer(), ShippedContent.AssetsFolder, new Log(LogLevel.Error, new MemoryLogSink())));

    /// <summary>
    /// The sprite's name matters here: a node named "Panel" with this sprite is dressed, while one
    /// holding a sprite called "fruit_1" is not. The size must not be zero either, since an image
    /// without a size is skipped.
    /// </summary>
    private static Image Flat(string name, Color color) =>
        new(Sprite.Solid("progression_square", Color.White, new Vector2(8, 8)), name) { Color = color, Size = new Vector2(200, 100) };

    [Fact]
    public void Button_faces_get_sliced_art_and_keep_the_tint_their_view_chose()
    {
        var art = ShippedArt();
        var button = _host.Root.Add(new Button("Go") { Size = new Vector2(200, 100) });
        var face = button.Add(Flat("GoFace", new Color(92, 184, 72)));
        button.TargetGraphic = face;
        _host.Root.Add(new UiDresser(_host.Root, art));

        _host.RunFrames(3);

        Assert.Same(art.Grey, face.Sprite);
        Assert.Equal(ImageType.Sliced, face.Type);
        // Only the sprite and its type may change; resetting the colour to white would lose the
        // button's green.
        Assert.Equal(new Color(92, 184, 72), face.Color);
    }

    [Fact]
    public void Real_pictures_and_not_yet_laid_out_images_are_left_alone_until_they_have_a_size()
    {
        // The node is called "Panel", like the one below that does get art, so the node name alone
        // must not be enough to replace a real picture.
        var picture = Sprite.Solid("fruit_1", Color.White, new Vector2(8, 8));
        var icon = _host.Root.Add(new Image(picture, "Panel") { Size = new Vector2(100, 100) });
        var later = Flat("Panel", Color.White);
        // Zero size overrides the 200 by 100 set by Flat. Skipping the image must not mark it as
        // finished, because it has to be dressed once it gets a size.
        later.Size = Vector2.Zero;
        _host.Root.Add(later);
        var art = ShippedArt();
        _host.Root.Add(new UiDresser(_host.Root, art));

        _host.RunFrames(2);
        Assert.Same(picture, icon.Sprite);
        Assert.NotSame(art.Popup, later.Sprite);

        later.Size = new Vector2(400, 300);
        _host.RunFrames(2);
        Assert.Same(art.Popup, later.Sprite);
    }

    /// <summary>Records the sprite each image had when the frame drew it.</summary>
    private sealed class DrawnSprite : Node
    {
        private readonly Image _image;
        public DrawnSprite(Image image) => _image = image;
        public List<Sprite?> Drawn { get; } = new();
        protected override void OnDraw(in DrawContext ctx)
        {
            // Frames in which the image is hidden are not recorded, so the wait before a delayed
            // show does not count as a flat drawing.
            if (_image.ActiveInHierarchy) Drawn.Add(_image.Sprite);
        }
    }

    /// <summary>
    /// The sprite is checked for each drawn frame, not just at the end, because a single flat frame
    /// before the dresser catches up would otherwise go unnoticed.
    /// </summary>
    [Theory]
    [InlineData("on start")]
    [InlineData("by a delayed call")]
    [InlineData("built while the scene starts")]
    public void An_image_is_never_drawn_flat_however_late_in_the_frame_it_appears(string how)
    {
        var art = ShippedArt();
        var panel = Flat("Panel", Color.White);
        var probe = new DrawnSprite(panel);
        _host.Root.Add(new UiDresser(_host.Root, art));
        switch (how)
        {
            case "on start":
                _host.Root.Add(panel);
                break;
            case "by a delayed call":
                // The panel stays hidden for two frames, so the dresser has already been over the
                // tree when the delayed call shows it.
                panel.SetActive(false);
                _host.Root.Add(panel);
                _host.RunFrames(2);
                _host.Tweens.DelayedCall(0.05f, () => panel.SetActive(true));
                break;
            case "built while the scene starts":
                _host.Root.Add(new Builder(() => _host.Root.Add(panel)));
                break;
        }
        _host.Root.Add(probe);

        _host.RunFrames(8);

        // Assert.All passes on an empty list, so this line catches a panel that was never drawn.
        Assert.NotEmpty(probe.Drawn);
        Assert.All(probe.Drawn, s => Assert.Same(art.Popup, s));
    }

    private sealed class Builder : Node
    {
        private readonly Action _build;
        public Builder(Action build) => _build = build;
        protected override void OnStart() => _build();
    }

    [Fact]
    public void A_cell_countdown_gets_its_dial_and_keeps_sweeping_and_a_closed_chest_gets_its_padlock_without_the_flat_mark()
    {
        var art = ShippedArt();
        var ring = _host.Root.Add(new Node("TimerRing") { Size = new Vector2(56, 56) });
        var back = ring.Add(new Image("TimerBack") { Size = new Vector2(56, 56) });
        // Unlike a button face, this image must stay Filled: turning it Sliced would stop the
        // radial sweep, here at 0.3 of the circle.
        var fill = ring.Add(new Image("TimerFill") { Size = new Vector2(56, 56), Type = ImageType.Filled, FillMethod = FillMethod.Radial360, FillAmount = 0.3f });
        var padlock = _host.Root.Add(new Image("Lock") { Size = new Vector2(50, 50) });
        var mark = padlock.Add(new TextLabel("X", "LockMark"));
        _host.Root.Add(new UiDresser(_host.Root, art));

        _host.RunFrames(2);

        Assert.Same(art.TimerBack, back.Sprite);
        Assert.Same(art.TimerFill, fill.Sprite);
        Assert.Equal((ImageType.Filled, FillMethod.Radial360, 0.3f), (fill.Type, fill.FillMethod, fill.FillAmount));
        Assert.Same(art.Lock, padlock.Sprite);
        Assert.False(mark.ActiveSelf);
    }

    [Fact]
    public void A_ready_orders_wash_shown_later_takes_the_cards_rounded_art_and_keeps_its_green()
    {
        var art = ShippedArt();
        var card = _host.Root.Add(new Node("TaskView") { Size = new Vector2(330, 270) });
        var background = card.Add(Flat("Background", Color.White));
        var wash = card.Add(Flat("GreenMask", new Color(155, 241, 44, 70)));
        // Hidden while the dresser first runs, so the art has to arrive after the wash is shown.
        wash.SetActive(false);
        _host.Root.Add(new UiDresser(_host.Root, art));
        _host.RunFrames(2);

        wash.SetActive(true);
        _host.RunFrames(2);

        Assert.Same(art.Panel, background.Sprite);
        Assert.Same(background.Sprite, wash.Sprite);
        Assert.Equal(ImageType.Sliced, wash.Type);
        // The alpha of 70 has to survive too, or the wash would cover the card beneath it.
        Assert.Equal(new Color(155, 241, 44, 70), wash.Color);
    }

    [Fact]
    public void Without_art_everything_keeps_its_flat_look()
    {
        var face = _host.Root.Add(Flat("Panel", Color.White));
        var before = face.Sprite;
        _host.Root.Add(new UiDresser(_host.Root, UiArt.None));

        _host.RunFrames(2);

        Assert.Same(before, face.Sprite);
    }
}
