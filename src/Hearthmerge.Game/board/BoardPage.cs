using System.Numerics;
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

namespace Hearthmerge.Game.Board;

/// <summary>Puts the merge board into a scene: the grid, and the drag layer above everything else.</summary>
public static class BoardPage
{
    public const int Columns = 7;
    public const int Rows = 9;

    /// <summary>Builds the board under <paramref name="parent"/> (the scene root when none) and registers its grid view.</summary>
    public static GameBoardGridView Build(SceneContext scene, Node? parent = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var c = scene.Container;
        var log = c.Resolve<ILog>();
        var prefs = c.TryResolve<PrefsHelper>();
        var player = c.TryResolve<PlayerData>();
        var remote = c.TryResolve<RemoteConfigInitializer>();
        var processor = c.TryResolve<AsyncProcessor>();
        var loader = c.TryResolve<SpriteLoader>();
        var context = new ItemContext(
            log,
            debugItems: () => prefs?.IsEnableDebugItems() ?? false,
            unlockedElements: () => (IReadOnlyCollection<string>?)player?.unlockedElementsList ?? Array.Empty<string>(),
            remoteValue: key => remote?.GetString(key) ?? "",
            delayedCall: (seconds, action) =>
            {
                if (processor != null) processor.Delay(seconds, action, scene.Lifetime);
                else action();
            });
        ICellSprites sprites = loader != null ? new LoaderCellSprites(loader) : new NoCellSprites();

        var root = parent ?? scene.Root;
        var page = new Node("BoardPage") { Size = new Vector2(1040, 1340), Position = new Vector2(0, 120) };
        page.AnchorAt(0.5f, 0.5f);
        root.AddChild(page);
        var dragLayer = new Node("DragLayer");
        dragLayer.Stretch();
        var grid = new GameBoardGridView(new FlexibleGridLayout(Columns, Rows) { Spacing = new Vector2(8, 8) }, dragLayer, sprites, context);
        grid.layout.Stretch();
        page.AddChild(grid);
        scene.Root.AddChild(dragLayer);
        grid.Init(c.Resolve<ISignalBus>(), c.Resolve<ViewModel>(), c.Resolve<PopupViewModel>());
        return grid;
    }

    private sealed class NoCellSprites : ICellSprites
    {
        public Engine.Assets.Sprite? Load(string? spriteName) => null;
    }
}
