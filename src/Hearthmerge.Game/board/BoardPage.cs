/*
 * Assembles the merge board's node tree in a scene and hands back its grid view. Build reads
 * services from the scene's container, wraps some of them in an ItemContext for the items, then
 * creates a page node holding a backdrop image and the grid. The drag layer is attached to the
 * scene root instead of the page, and the grid's Init comes last, once both are in place. The size
 * constants feed both FrameSize and the grid's layout, so the two stay in step.
 */
using System.Numerics;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Scenes;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Game.Board.Grid;
using Hearthmerge.Game.Board.Items;
using Hearthmerge.Game.Board.Views;
using Hearthmerge.Game.Core.Scheduling;
using Hearthmerge.Game.Core.StandIns;
using Hearthmerge.Game.Core.Utilities;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Data.Prefs;
using Hearthmerge.Game.Screens.Skin;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Services.RemoteConfig;

namespace Hearthmerge.Game.Board;

/// <summary>Puts the merge board into a scene: the grid, and the drag layer above everything else.</summary>
public static class BoardPage
{
    /// <summary>
    /// With these values FrameSize is 7 * 130 + 6 * 4 + 2 * 13 = 960 wide and 9 * 130 + 8 * 4 + 2 *
    /// 13 = 1228 high.
    /// </summary>
    public const int Columns = 7;
    public const int Rows = 9;
    public const float CellSize = 130f;
    public const float CellSpacing = 4f;
    public const float FramePadding = 13f;

    /// <summary>Top of the grid's frame on the page, under the task row.</summary>
    public const float Top = 422f;

    /// <summary>The frame around the grid, cells plus padding.</summary>
    public static Vector2 FrameSize => new(
        Columns * CellSize + (Columns - 1) * CellSpacing + 2 * FramePadding,
        Rows * CellSize + (Rows - 1) * CellSpacing + 2 * FramePadding);

    /// <summary>Builds the board under <paramref name="parent"/> (the scene root when none) and registers its grid view.</summary>
    public static GameBoardGridView Build(SceneContext scene, Node? parent = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var c = scene.Container;
        var log = c.Resolve<ILog>();
        // Services fetched with TryResolve are optional: each use below has a fallback for null.
        var prefs = c.TryResolve<PrefsHelper>();
        var player = c.TryResolve<PlayerData>();
        var remote = c.TryResolve<RemoteConfigInitializer>();
        var processor = c.TryResolve<AsyncProcessor>();
        var loader = c.TryResolve<SpriteLoader>();
        // The lambdas query the services on each call, so later changes to preferences, unlocked
        // elements or remote values are seen without rebuilding the context.
        var context = new ItemContext(
            log,
            debugItems: () => prefs?.IsEnableDebugItems() ?? false,
            unlockedElements: () => (IReadOnlyCollection<string>?)player?.UnlockedElementsList ?? Array.Empty<string>(),
            remoteValue: key => remote?.GetString(key) ?? "",
            delayedCall: (seconds, action) =>
            {
                // Without a processor the delay is dropped and the action runs synchronously,
                // inside the caller's own call.
                if (processor != null) processor.Delay(seconds, action, scene.Lifetime);
                else action();
            });
        ICellSprites sprites = loader != null ? new LoaderCellSprites(loader) : new NoCellSprites();

        var root = parent ?? scene.Root;
        var art = new UiArt(c.TryResolve<SpriteLibrary>());
        var page = new Node("BoardPage") { Size = FrameSize, Position = new Vector2(0, Top) };
        // Anchor and pivot are both top centre, so Position offsets the page's top edge and leaves
        // it horizontally centred.
        page.AnchorMin = page.AnchorMax = new Vector2(0.5f, 0f);
        page.Pivot = new Vector2(0.5f, 0f);
        root.AddChild(page);
        // Added before the grid so it lies behind the cells, and it is no raycast target.
        var frame = new Image("BoardFrame") { Color = new Engine.Core.Color(150, 104, 66), RaycastTarget = false };
        frame.Stretch();
        UiArt.Dress(frame, art.PanelDark, 1.2f);
        page.AddChild(frame);
        var dragLayer = new Node("DragLayer");
        dragLayer.Stretch();
        var layout = new FlexibleGridLayout(Columns, Rows)
        {
            Spacing = new Vector2(CellSpacing, CellSpacing),
            Padding = new Padding(FramePadding, FramePadding, FramePadding, FramePadding),
        };
        var grid = new GameBoardGridView(layout, dragLayer, sprites, context) { CellArt = art.Cell };
        grid.GridLayout.Stretch();
        page.AddChild(grid);
        // Goes under the scene root even when a parent was given, and after the page, so it is the
        // later sibling when both share the root.
        scene.Root.AddChild(dragLayer);
        grid.Init(c.Resolve<ISignalBus>(), c.Resolve<ViewModel>(), c.Resolve<PopupViewModel>());
        return grid;
    }

    private sealed class NoCellSprites : ICellSprites
    {
        public Engine.Assets.Sprite? Load(string? spriteName) => null;
    }
}
