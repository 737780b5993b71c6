/*
 * Checks by raycast that an open storage panel or popup receives the taps aimed at the controls
 * beneath it. Tests collect the visible board controls while nothing covers them, open the
 * overlay, then cast at each control's centre and walk up from the hit node to see who owns it.
 * Drawing order is checked separately, because a counter can be drawn above the dimmed screen
 * while its taps still go to the overlay.
 */
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Board.Popups;
using Hearthmerge.Game.Board.Rewards;
using Hearthmerge.Game.Board.Storage;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Progression.Upgrades;
using Hearthmerge.Game.Progression.Villages;
using Hearthmerge.Game.Screens.Energy;
using Hearthmerge.Tests.Game.Core;
using Hearthmerge.Tests.Game.Startup;
using Hearthmerge.Tests.Game.Hosting;

namespace Hearthmerge.Tests.Game.Screens;

/// <summary>A panel or popup that dims the screen takes every tap that falls outside it.</summary>
public sealed class DimmedScreenTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public DimmedScreenTests()
    {
        // Enough coins for the build button to show on the board page.
        _game.Resolve<PlayerData>().PlayerResources.Tokens.Value = 500;
        _game.ToBoard();
    }

    public void Dispose() => _game.Dispose();

    /// <summary>What the board page offers a tap while nothing covers it.</summary>
    private IEnumerable<Node> BoardPageControls()
    {
        var screen = _game.Screen;
        var header = screen.Resources;
        // The filter is lazy and looks at visibility when enumerated. Callers therefore use ToList
        // before opening an overlay, which fixes the set as it was on the uncovered page.
        return new Node[]
        {
            header.MenuButton, header.EnergyButton, header.CoinsButton, header.GemsButton, screen.WorkAreaButton,
            screen.BackToHomeButton, screen.ShopButton, _game.One<RewardAreaView>(), _game.One<StorageView>().StorageButton,
        }.Where(n => n.ActiveInHierarchy);
    }

    /// <summary>
    /// Casts at the centre of the node and gives whatever takes the tap there, which need not be
    /// the node itself.
    /// </summary>
    private Node? HitAt(Node node) => _game.Host.Tree.Raycast(node.CanvasCenter);

    /// <summary>
    /// Walks the parents from the hit node up to the root, comparing by reference. A node counts as
    /// being under itself, and a null hit gives false.
    /// </summary>
    private static bool IsUnder(Node? hit, Node owner)
    {
        for (var n = hit; n != null; n = n.Parent)
            if (ReferenceEquals(n, owner)) return true;
        return false;
    }

    [Fact]
    public void The_open_storage_takes_taps_on_the_header_the_buttons_and_the_reward_area_and_only_closes()
    {
        var storage = _game.One<StorageView>();
        // Controls inside the storage view are left out, since they belong to the overlay being
        // tested and are not covered by it.
        var controls = BoardPageControls().Where(n => !IsUnder(n, storage)).ToList();
        // Guards the loop below against passing on a list that lacks the work area button.
        Assert.Contains(_game.Screen.WorkAreaButton, controls);

        _game.Click(storage.StorageButton);
        Assert.True(storage.IsOpen);
        foreach (var control in controls)
            Assert.True(IsUnder(HitAt(control), storage.StoragePanelButton), $"{control} takes a tap over the open storage ({HitAt(control)})");
        // The counters still show above the dimmed screen.
        Assert.True(DrawsAfter(_game.Screen.Resources, storage.StorageContainer));

        // The tap is aimed at the back button but lands on the storage panel, so it only closes
        // the storage. ScrollX staying at 1 shows that the page did not move, and the header is
        // again a child of the screen.
        _game.Click(_game.Screen.BackToHomeButton);
        Assert.False(storage.IsOpen);
        Assert.Equal(1f, _game.Screen.ScrollX, 2);
        Assert.Same(_game.Screen, _game.Screen.Resources.Parent);
    }

    [Fact]
    public void The_upgrades_list_keeps_the_upgrades_counter_above_it_until_it_closes()
    {
        var stars = _game.Screen.Resources.StarsCounter;
        var popup = _game.One<UpgradesPopupView>();
        // The upgrades button is pressed from the village page, so the test leaves the board and
        // gives the move a second to finish.
        _game.Screen.ToVillage();
        _game.Host.Step(1f);

        _game.Click(_game.Screen.UpgradePopupButton);
        Assert.True(popup.ActiveSelf);
        Assert.True(DrawsAfter(stars, popup));
        Assert.True(IsUnder(HitAt(stars), popup), "the counter takes taps over the list");

        popup.Hide();
        _game.Host.Step(0.5f);
        // After closing, the counter is back under the header, and so is drawn before the popup
        // again.
        Assert.Same(_game.Screen.Resources, stars.Parent);
        Assert.False(DrawsAfter(stars, popup));
    }

    /// <summary>Whether <paramref name="a"/> is drawn after (over) <paramref name="b"/>: later in a depth-first walk of the scene.</summary>
    private bool DrawsAfter(Node a, Node b)
    {
        // Lists the scene parent first, then children in order. Node a must come after the last
        // descendant of b, not just after b itself. For a root with children b and a, where b
        // holds x and y, the order is root, b, x, y, a, and 4 > 3 gives true. A node inside b
        // gives false.
        var order = new List<Node>();
        void Walk(Node n)
        {
            order.Add(n);
            foreach (var c in n.Children) Walk(c);
        }
        Walk(_game.Root);
        return order.IndexOf(a) > order.LastIndexOf(LastDescendant(b));
    }

    /// <summary>
    /// Follows the last child down to a leaf, which is where the subtree ends in a depth-first
    /// walk. A node without children is its own last descendant.
    /// </summary>
    private static Node LastDescendant(Node n) => n.Children.Count == 0 ? n : LastDescendant(n.Children[^1]);

    public static TheoryData<string> DimmingPopups => new()
    {
        nameof(OutOfCoinsView), nameof(UpgradesPopupView), nameof(OutOfEnergyView), nameof(EndOfContentView), nameof(InfoPopupView),
    };

    [Theory]
    [MemberData(nameof(DimmingPopups))]
    public void An_open_popup_takes_every_tap_meant_for_the_board_page(string popupName)
    {
        var controls = BoardPageControls().ToList();
        // Popups are registered in two places, so the second is searched when the first does not
        // know the name.
        var popup = (PopupViewBase)(_game.Game.Project.Resolve<ViewModel>().Find(popupName)
            ?? _game.Game.Project.Resolve<PopupViewModel>().Find(popupName))!;

        // The info popup is shown for a particular item, so it needs an item id where the others
        // open without arguments.
        if (popup is InfoPopupView info) info.Show("garden_3", null);
        else popup.Show();
        // Gives the popup time to finish opening before the raycasts.
        _game.Host.Step(0.5f);
        _game.Host.RunFrames(2);

        Assert.True(popup.ActiveInHierarchy);
        foreach (var control in controls)
            Assert.True(IsUnder(HitAt(control), popup), $"{control} takes a tap over {popupName} ({HitAt(control)})");
    }
}
