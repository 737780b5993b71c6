/*
 * Starts the whole game headless and measures where the info panel lands on the board page. The
 * constructor writes a one-item catalog, boots the game on that folder and keeps its engine host.
 * The tests then find the live views in the node tree, show the panel, run two frames and only
 * then read rectangles. OnPage brings nodes from different branches into the board page's units so
 * they can be compared, and ChildOfPage does the same for draw order.
 */
using System.Numerics;
using Hearthmerge.Engine;
using Hearthmerge.Engine.App;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Storage;
using Hearthmerge.Game.Board.Grid;
using Hearthmerge.Game.Board.InfoPanel;
using Hearthmerge.Game.Core.Composition;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Scenes;
using Hearthmerge.Game.Core.StandIns;
using Hearthmerge.Game.Core.StandIns.Controllers;
using Hearthmerge.Game.Progression.Milestones;
using Hearthmerge.Game.Progression.Villages;
using Hearthmerge.Game.Screens.Main;
using Hearthmerge.Tests.Game.Core;
using Hearthmerge.Tests.Game.Hosting;
using Hearthmerge.Tests.Game.Startup;

namespace Hearthmerge.Tests.Game.Board.InfoPanel;

/// <summary>The info panel as the game scene puts it on the board page.</summary>
public sealed class InfoPanelPlacementTests : IDisposable
{
    /// <summary>
    /// Tolerance in page units for edges that may touch, so rounding in the layout does not fail a
    /// test.
    /// </summary>
    private const float Slack = 0.5f;

    private readonly GameFolders _folders = new();
    private readonly NetworkStatus _network = new();
    private readonly GameTestHost _run;
    private readonly EngineHost _host;

    public InfoPanelPlacementTests()
    {
        // The catalog has to be on disk before the host is created, because the game starts inside
        // the GameTestHost constructor call.
        _folders.WriteContent(InitialDataInstaller.ItemsCatalogFile,
            "{\"Catalog\":[{\"ItemId\":\"bear_1\",\"ItemClass\":\"Collectable\"}],\"DropTables\":[]}");
        _run = new GameTestHost(new GameTestSetup
        {
            Folders = _folders, Network = _network, Shipped = false, Tutorial = true, Story = true, SettleSeconds = 0f,
        });
        _host = _run.Host;
    }

    public void Dispose()
    {
        // The game was started on these folders, so it is shut down before they are removed.
        _run.Dispose();
        _folders.Dispose();
    }

    [Fact]
    public void The_panel_fills_its_band_under_the_board_and_draws_over_the_grid_and_its_signs()
    {
        // Single also asserts that exactly one such view exists; a second panel or screen would
        // throw here.
        var screen = _host.Root.DescendantsOfType<MainScreenView>().Single();
        var panel = screen.InfoPanelSlot.DescendantsOfType<InfoPanelView>().Single();
        var gridPage = screen.BoardPage.DescendantsOfType<GameBoardGridView>().Single().Parent!;
        var signs = screen.BoardPage.DescendantsOfType<MilestoneView>().Single();
        panel.Show(false);
        _host.RunFrames(2);

        var band = MainScreenView.InfoPanelBand;
        var rect = OnPage(screen, panel);
        // The size must match the band exactly, while the centres are compared to one decimal
        // place because they have passed through the world and canvas transforms.
        Assert.Equal(band.Size, rect.Size);
        Assert.Equal(band.Center.X, rect.Center.X, 1);
        Assert.Equal(band.Center.Y, rect.Center.Y, 1);
        // Y grows downwards, so the board's bottom edge must have the smaller value.
        Assert.True(OnPage(screen, gridPage).Bottom <= rect.Top + Slack, "the panel overlaps the board");

        // A higher sibling index draws later and so on top. Indexes only compare between children
        // of the same parent, hence the climb to the page's own child for the grid and the signs.
        int slot = screen.InfoPanelSlot.SiblingIndex;
        Assert.True(slot > ChildOfPage(screen, gridPage).SiblingIndex && slot > ChildOfPage(screen, signs).SiblingIndex,
            "the grid or its signs draw over the panel");
    }

    [Fact]
    public void Icon_texts_and_two_buttons_all_stay_inside_the_panel()
    {
        var screen = _host.Root.DescendantsOfType<MainScreenView>().Single();
        var panel = screen.InfoPanelSlot.DescendantsOfType<InfoPanelView>().Single();
        panel.Show(false);
        // The content is written by hand, with the widest case of two buttons, so this checks
        // layout alone and not the rules that choose offers.
        panel.Apply(new PanelContent("Watering Bucket", "Level 1", "A splash of water.", false, new[]
        {
            new PanelOffer(InfoPanelButtonKind.Add, PanelAction.SourceAd, "", ""),
            new PanelOffer(InfoPanelButtonKind.Gem, PanelAction.SourceGems, "15", "Speed Up", Price: 15),
        }, true), null, _ => { });
        _host.RunFrames(2);

        var outline = OnPage(screen, panel);
        var parts = new Node[] { panel.IconButton, panel.InfoCloudButton, panel.ItemName, panel.ItemLevel }
            .Concat(panel.ShownButtons.Select(k => (Node)panel[k]))
            .ToList();
        // Four fixed parts plus two buttons. Without this count a button that failed to show would
        // simply be left out of the loop and the test would still pass.
        Assert.Equal(6, parts.Count);
        foreach (var part in parts)
        {
            var r = OnPage(screen, part);
            Assert.True(r.Left >= outline.Left - Slack && r.Top >= outline.Top - Slack
                && r.Right <= outline.Right + Slack && r.Bottom <= outline.Bottom + Slack,
                $"{part.Name} at {r} leaves the panel at {outline}");
        }
        // ShownButtons is expected to run from left to right, so the first button must end before
        // the second begins.
        var buttons = panel.ShownButtons.Select(k => OnPage(screen, panel[k])).ToList();
        Assert.True(buttons[0].Right <= buttons[1].Left, "the two buttons overlap");
        // The level text is measured against the higher of the two buttons, so neither may reach
        // up into it.
        Assert.True(OnPage(screen, panel.ItemLevel).Bottom <= buttons.Min(b => b.Top) + Slack, "the buttons cover the level");
    }

    /// <summary>A node's laid-out rectangle in the board page's own units, where the band is given.</summary>
    private static RectF OnPage(MainScreenView screen, Node node)
    {
        // The node's own corners, zero and its size, go through its world transform and then back
        // into page units, so scaling by any parent is included.
        var a = screen.BoardPage.CanvasToLocal(Vector2.Transform(Vector2.Zero, node.World));
        var b = screen.BoardPage.CanvasToLocal(Vector2.Transform(node.Rect.Size, node.World));
        return RectF.FromPoints(a, b);
    }

    /// <summary>
    /// The node must lie somewhere below the board page, since the climb stops only there; for any
    /// other node it runs past the root and throws. A direct child is returned as it is.
    /// </summary>
    private static Node ChildOfPage(MainScreenView screen, Node node)
    {
        while (!ReferenceEquals(node.Parent, screen.BoardPage)) node = node.Parent!;
        return node;
    }
}
