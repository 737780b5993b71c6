/*
 * Plays the first raid lesson from start to finish in one game and checks that a second shovel
 * does not bring it back. A shovel is placed on the board and tapped, which opens part 1 over the
 * attack button; attacking starts the raid and part 2, which points at the richest dig point;
 * digging there ends the lesson. Each stage relies on the state left by the one before, so the
 * order of the clicks and waits matters.
 */
using Hearthmerge.Game.Board.InfoPanel;
using Hearthmerge.Game.Board.Items;
using Hearthmerge.Game.Board.Rules;
using Hearthmerge.Game.Data.Prefs;
using Hearthmerge.Game.Progression.Raids;
using Hearthmerge.Game.Tutorial;
using Hearthmerge.Tests.Game.Core;
using Hearthmerge.Tests.Game.Startup;
using Hearthmerge.Tests.Game.Hosting;

namespace Hearthmerge.Tests.Game.Tutorial;

/// <summary>The first raid's lesson in the shipped game, played through the pointer.</summary>
public sealed class RaidTutorialTests
{
    [Fact]
    public void The_first_shovel_points_at_attack_then_at_the_richest_dig_point_and_the_lesson_never_comes_back()
    {
        using var game = new GameTestHost();
        game.ToBoard();
        var board = game.Resolve<GameBoardGridControllers>();
        // The slot must be empty, not busy and not disabled to take the shovel; First throws if
        // the board has none.
        var cell = board.GetGameBoardGridView()!.Cells.First(c => c.Item is EmptySlot { IsBusy: false } && !c.Item.IsDisabled);
        Assert.NotNull(board.CreateItem(null, cell, "shovel_lvl3", false));
        game.Host.RunFrames(3);
        var overlay = game.One<RaidTutorialOverlay>();
        var raid = game.Resolve<VillageRaid>();

        game.Backend.Input.Click(game.Host.Viewport.CanvasToWindow(cell.WorldPosition));
        game.Host.Step(1.5f);
        // The completion mark is already 1 while the lesson is still in its first part, so it does
        // not tell that the lesson was played out.
        Assert.Equal(1, game.Game.Project.Resolve<PrefsHelper>().GetShovelTutorialCompleted());
        Assert.Equal(1, overlay.Part);
        // The floating bubble's panel also turns up in a search for InfoPanelView, so it is left
        // out to keep Single from throwing.
        var attack = game.Root.DescendantsOfType<InfoPanelView>().Single(v => v is not Hearthmerge.Game.Board.Bubbles.FloatingBubbleInfoPanelView)[InfoPanelButtonKind.Attack].Button;
        Assert.True(IsUnder(game.Root.Tree!.Raycast(attack.CanvasCenter), attack), "the opening lets the attack button have its tap");

        // The home button lies under the shade.
        game.Backend.Input.Click(game.Host.Viewport.CanvasToWindow(game.Screen.BackToHomeButton.CanvasCenter));
        game.Host.Step(1f);
        Assert.Equal(1, overlay.Part);

        game.Backend.Input.Click(game.Host.Viewport.CanvasToWindow(attack.CanvasCenter));
        Assert.True(game.Host.RunUntil(() => overlay.Part == 2, 60 * 10));
        Assert.True(raid.IsRunning);
        Assert.Equal(RaidTutorialOverlay.RichestPoint(raid.PointGold), overlay.PointedDigPoint);

        // Kept before the tap, because the checks below need the index after the overlay has let
        // go of the dig point.
        int richest = overlay.PointedDigPoint;
        var point = game.One<AttackVillageView>().GetAttackPoints()[richest];
        game.Backend.Input.Click(game.Host.Viewport.CanvasToWindow(point.CanvasCenter));
        Assert.True(game.Host.RunUntil(() => !overlay.IsOnTurn, 60 * 5), $"dug {raid.IsDug(richest)} running {raid.IsRunning} interactable {point.IsInteractable} digs {raid.Digs} lives {raid.Lives} hit {game.Root.Tree!.Raycast(point.CanvasCenter)}");
        // The dig may also end the raid, so a raid that no longer runs is accepted in place of the
        // dug mark.
        Assert.True(raid.IsDug(richest) || !raid.IsRunning);
        Assert.False(overlay.IsOnTurn);
        Assert.False(overlay.IsQueued);

        game.Host.Step(3f);
        var second = board.GetGameBoardGridView()!.Cells.First(c => c.Item is EmptySlot { IsBusy: false } && !c.Item.IsDisabled);
        Assert.NotNull(board.CreateItem(null, second, "shovel_lvl3", false));
        // The info panel is rebuilt for the second shovel directly, without a pointer tap, to
        // reach the moment at which the lesson could start again.
        game.Resolve<InfoPanelController>().RebuildFor(new ItemViewPanelCell((Hearthmerge.Game.Board.Views.ItemView)second.Node));
        game.Host.Step(1f);
        Assert.False(overlay.IsQueued || overlay.IsOnTurn);
    }

    /// <summary>
    /// The raycast may return a child of the button, so the hit's parents are walked up to the
    /// root; a null hit gives false.
    /// </summary>
    private static bool IsUnder(Hearthmerge.Engine.Nodes.Node? hit, Hearthmerge.Engine.Nodes.Node target)
    {
        for (var n = hit; n != null; n = n.Parent)
            if (n == target) return true;
        return false;
    }
}
