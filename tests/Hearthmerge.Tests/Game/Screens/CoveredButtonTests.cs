using System.Numerics;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Progression.Tasks;
using Hearthmerge.Game.Progression.Upgrades;
using Hearthmerge.Tests.Game.Core;
using Hearthmerge.Tests.Game.Startup;
using Hearthmerge.Tests.Game.Hosting;

namespace Hearthmerge.Tests.Game.Screens;

/// <summary>
/// Every button the board page and the village page show takes the taps that fall anywhere on it: nothing else
/// drawn over it catches them. The pages are set up crowded, with every card, mark and countdown they can show.
/// </summary>
public sealed class CoveredButtonTests : IDisposable
{
    private const int Samples = 7;
    private const float Edge = 3f;

    private readonly GameTestHost _game = new();

    public CoveredButtonTests()
    {
        var player = _game.Resolve<PlayerData>();
        // Coins for the build button and every building's price; energy short of full for its countdown.
        player.PlayerResources.Tokens.Value = 500;
        player.PlayerResources.Energy.Value = 40;
        _game.Host.Step(1f);
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void No_button_of_the_board_page_is_covered_where_it_takes_taps()
    {
        _game.ToBoard();
        var panel = _game.One<TaskPanelView>();
        for (int i = 0; i < 3; i++)
        {
            var card = panel.TaskViews[i];
            if (!card.ActiveSelf)
            {
                card.SetRequiredItems(new[] { "garden_1", "garden_1" }, "crowded" + i);
                card.SetStarReward("8");
                card.SetActive(true);
            }
            card.Apply(TaskCardLook.Of(card.RequiredItemsId, card.RequiredItemsId));
        }
        panel.ShowGoPanel(true);
        _game.Host.Step(1f);
        _game.Host.RunFrames(3);
        Assert.True(_game.Screen.WorkAreaButton.ActiveInHierarchy);
        Assert.True(_game.Screen.Resources.EnergyTimerBox.ActiveInHierarchy);

        AssertNoneCovered(hiddenPage: _game.Screen.VillagePage);
        // What only shows must not hide under a button or the header either.
        var timer = _game.Screen.Resources.EnergyTimerBox;
        foreach (var card in panel.TaskViews.Where(c => c.ActiveInHierarchy))
        {
            Assert.False(Overlap(timer, card), $"the energy countdown lies over {card}");
            foreach (var reward in new Node[] { card.StarIcon, card.StarIcon.Children[0], card.RewardIcon1, card.RewardIcon2 })
                Assert.False(Overlap(card.CompleteButton, reward), $"{card}'s complete button lies over {reward}");
        }
    }

    [Fact]
    public void No_button_of_the_village_page_is_covered_where_it_takes_taps()
    {
        var buildings = _game.One<UpgradableItemsView>().GetUpgradableItemViewList();
        // A building's price opens under it: the bottom row's is the one most likely to meet the buttons.
        _game.Click(buildings[0].ShowInfoButton);
        _game.Host.Step(1f);
        _game.Host.RunFrames(3);
        Assert.True(buildings[0].DetailsOpen);
        Assert.True(_game.Screen.UpgradePopupIndicator.ActiveInHierarchy);

        // A building's picture takes taps too, for the building: it opens the price.
        AssertNoneCovered(hiddenPage: _game.Screen.BoardPage, buildings.Select(b => (b.FindChild("Picture")!, (Node)b)));
        var screen = _game.Screen;
        foreach (var building in buildings)
        foreach (var button in new Node[] { screen.ToMapButton, screen.ToBoardButton, screen.UpgradePopupButton, screen.WorkAreaButton })
            Assert.False(Overlap(button, building.FindChild("StarsPlate")!), $"{button} lies over the stars of {building}");
    }

    private static bool Overlap(Node a, Node b)
    {
        var both = a.CanvasBounds.Intersect(b.CanvasBounds);
        return both.Width > 1f && both.Height > 1f;
    }

    private void AssertNoneCovered(Node hiddenPage, IEnumerable<(Node Area, Node Owner)>? alsoTappable = null)
    {
        var canvas = new RectF(0, 0, _game.Host.Tree.CanvasSize.X, _game.Host.Tree.CanvasSize.Y);
        var problems = new List<string>();
        var targets = _game.Root.DescendantsOfType<Button>().Select(b => ((Node)b, (Node)b))
            .Concat(alsoTappable ?? Array.Empty<(Node, Node)>());
        foreach (var (button, owner) in targets)
        {
            if (!button.ActiveInHierarchy || !button.InteractableInHierarchy || !Shown(button) || IsUnder(button, hiddenPage)) continue;
            var area = TappableArea(button).Intersect(canvas);
            if (area.Width < 2 * Edge || area.Height < 2 * Edge) continue;
            var covers = new HashSet<string>();
            for (int i = 0; i < Samples; i++)
            for (int j = 0; j < Samples; j++)
            {
                var p = new Vector2(
                    area.Left + Edge + (area.Width - 2 * Edge) * i / (Samples - 1),
                    area.Top + Edge + (area.Height - 2 * Edge) * j / (Samples - 1));
                var hit = _game.Host.Tree.Raycast(p);
                if (hit != null && !IsUnder(hit, owner)) covers.Add(Path(hit));
            }
            if (covers.Count > 0) problems.Add($"{Path(button)} at {area} is covered by {string.Join(", ", covers)}");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>The button's rectangle, cut to every clipping parent (a scrolled row shows only part of a card).</summary>
    private static RectF TappableArea(Node node)
    {
        var area = node.CanvasBounds;
        for (var n = node.Parent; n != null; n = n.Parent)
            if (n.ClipChildren) area = area.Intersect(n.CanvasBounds);
        return area;
    }

    private static bool Shown(Node node)
    {
        for (var n = node; n != null; n = n.Parent)
            if (n.Alpha <= 0f || n.Scale.X <= 0f || n.Scale.Y <= 0f) return false;
        return true;
    }

    private static bool IsUnder(Node hit, Node owner)
    {
        for (var n = hit; n != null; n = n.Parent)
            if (ReferenceEquals(n, owner)) return true;
        return false;
    }

    private static string Path(Node node)
    {
        var names = new List<string>();
        for (var n = node; n != null && names.Count < 3; n = n.Parent) names.Add(n.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
