using System.Numerics;
using Hearthmerge.Engine;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Board.InfoPanel;
using Hearthmerge.Game.Board.Items;
using Hearthmerge.Game.Board.Rules;
using Hearthmerge.Game.Core.Composition;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Scenes;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Board.Rewards;
using Hearthmerge.Game.Data.Prefs;
using Hearthmerge.Game.Data.State;
using Hearthmerge.Game.Progression.Milestones;
using Hearthmerge.Game.Progression.Upgrades;
using Hearthmerge.Game.Progression.Villages;
using Hearthmerge.Game.Screens.Main;
using Hearthmerge.Game.Tutorial;
using Hearthmerge.Game.Tutorial.Story;

namespace Hearthmerge.Benchmarks.Play;

/// <summary>
/// Plays the running game scene through the pointer only, as a quick player would: on the board it completes
/// orders, opens the board areas that unlock, places its reward items, merges equal items and taps generators;
/// when the coins cover an upgrade (and every so often anyway) it goes home and buys what they cover, and it taps
/// through a finished village's celebration and through the stories, always choosing right. It reads the board to choose what to touch, but every touch is a
/// press, a move or a release in the window.
/// </summary>
public sealed class ScriptedPlayer
{
    private const int SettleFrames = 24;
    private const int DoubleTapGapFrames = 10;
    private const int ScrollFrames = 40;
    private const int IdleFrames = 60;
    private const float HomeEverySeconds = 60f;
    private const float RefillEverySeconds = 90f;
    private const float RefuseSeconds = 30f;
    private const int FewEmptyCells = 3;
    private const int RoomToKeep = 5;

    private readonly EngineHost _host;
    private readonly ScriptedInput _input;
    private readonly GameBootstrap _game;
    private readonly PlayerData _player;
    private readonly VillageUpgrades _upgrades;
    private readonly GameBoardGridControllers _board;
    private readonly MainScreenView _screen;
    private readonly GameState _state;
    private readonly PrefsHelper _prefs;
    private readonly Hearthmerge.Game.Data.Content.ItemsCatalog _catalog;
    private readonly Random _random = new(20_200);

    private int _wait;
    private TutorialView? _tutorial;
    private Action? _afterSettle;
    private double _nextHomeAt = HomeEverySeconds;
    private double _nextRefillAt;
    private bool _home;
    private int _upgradeTapsThisTrip;
    private double _nextRewardAt;
    private readonly Dictionary<IBoardCell, double> _refusedCells = new();
    private readonly Dictionary<string, double> _refused = new(StringComparer.Ordinal);

    public ScriptedPlayer(EngineHost host, ScriptedInput input, GameBootstrap game)
    {
        _host = host;
        _input = input;
        _game = game;
        var scene = game.Scenes.Current ?? throw new InvalidOperationException("The game scene is not running.");
        _player = game.Project.Resolve<PlayerData>();
        _board = scene.Container.Resolve<GameBoardGridControllers>();
        _upgrades = scene.Container.Resolve<VillageUpgrades>();
        _screen = scene.Root.DescendantsOfType<MainScreenView>().Single();
        _state = game.Project.Resolve<GameState>();
        _prefs = game.Project.Resolve<PrefsHelper>();
        _catalog = game.Project.Resolve<Hearthmerge.Game.Data.Content.ItemsCatalog>();
        _upgrades.StepBought += _ => Counts.UpgradesBought++;
    }

    public PlayCounts Counts { get; } = new();

    public int Village => _state.ThemeState.Village.Value;

    /// <summary>Where the player stands: coins, the village's steps and the orders on show.</summary>
    public string Describe()
    {
        var orders = _screen.BoardPage.DescendantsOfType<Hearthmerge.Game.Progression.Tasks.TaskViewBase>()
            .Where(t => t.ActiveInHierarchy).Select(t => string.Join("+", t.RequiredItemsId));
        return $"village {Village}, coins {_player.PlayerResources.Tokens.Value}, energy {_player.PlayerResources.Energy.Value}, " +
               $"steps {_upgrades.StepsDone}/{_upgrades.TotalSteps}, orders [{string.Join(", ", orders)}], " +
               $"board items {Cells().Count(IsItem)}, empty {Cells().Count(c => c.Item.IsClassName(EmptySlot.ClassNameOf))} of {Cells().Count}, " +
               $"popups [{string.Join(",", _host.Root.DescendantsOfType<PopupViewBase>().Where(p => p.ActiveInHierarchy).Select(p => p.Name))}], " +
               $"items [{string.Join(" ", Cells().Where(IsItem).GroupBy(c => c.Item.ItemId + (c.Item.IsBox ? "(box)" : c.Item.IsDisabled ? "(locked)" : "")).Select(g => g.Key + (g.Count() > 1 ? "x" + g.Count() : "")))}], " +
               $"generators ready {Cells().Count(c => c.Item.CanProduce() && !c.Item.IsBox && !c.Item.IsDisabled && !c.Item.IsOnCooldown)}, home {_home}, scroll {_screen.ScrollX:F2}";
    }

    /// <summary>The last village the content has is finished: the end-of-content screen has opened.</summary>
    public bool ReachedEndOfContent { get; private set; }

    /// <summary>Call before each frame: queues the next touch once the last one has played out and settled.</summary>
    public void BeforeFrame()
    {
        if (_input.Pending > 0) return;
        if (_wait > 0)
        {
            _wait--;
            return;
        }
        if (_afterSettle is { } after)
        {
            _afterSettle = null;
            after();
            return;
        }
        if (_game.Scenes.ActiveSceneIndex != SceneLoader.GameScene || _board.Rules == null) return;

        if (PlayStory() || PlayTutorial() || PlayVillageEnd() || CloseTopPopup()) return;
        if (_home) PlayHome();
        else PlayBoard();
    }

    private void PlayBoard()
    {
        if (_screen.ScrollX < 0.99f)
        {
            Tap(_screen.ToBoardButton, ScrollFrames);
            return;
        }
        if (_host.Clock.Time >= _nextHomeAt)
        {
            _nextHomeAt = _host.Clock.Time + HomeEverySeconds;
            _home = true;
            _upgradeTapsThisTrip = 0;
            Counts.TripsHome++;
            Tap(_screen.BackToHomeButton, ScrollFrames);
            return;
        }
        if (_screen.WorkAreaButton.ActiveInHierarchy && _screen.WorkAreaButton.Interactable)
        {
            // The build button: to the village with the affordable buildings' buttons open.
            _home = true;
            _upgradeTapsThisTrip = 0;
            Counts.TripsHome++;
            Tap(_screen.WorkAreaButton, ScrollFrames);
            return;
        }
        if (TryCompleteTask() || TryUnlockArea() || TryPlaceReward() || TryCollect() || TryMerge() || TryProduce() || TrySpeedUp() || TryMakeRoom()) return;
        Counts.IdleWaits++;
        _wait = IdleFrames;
    }

    private void PlayHome()
    {
        if (_screen.ScrollX > 0.01f && _upgradeTapsThisTrip == 0)
        {
            Tap(_screen.BackToHomeButton, ScrollFrames);
            return;
        }
        // Only a building the coins cover: any other price button opens the out-of-coins popup.
        var building = _upgradeTapsThisTrip < 8
            ? _screen.VillagePage.DescendantsOfType<UpgradableItemView>()
                .FirstOrDefault(v => v.ActiveInHierarchy && _upgrades.IsOpen(v.Index) && _upgrades.CanAfford(v.Index) && !v.IsUpgrading)
            : null;
        if (building != null)
        {
            _upgradeTapsThisTrip++;
            var buy = building.UpgradeButton;
            if (buy.ActiveInHierarchy && buy.Interactable && buy.CanvasBounds.Width > 20f && OnScreen(buy))
            {
                Counts.UpgradeTaps++;
                Tap(buy, SettleFrames * 2);
            }
            else
            {
                // Its price button is folded away: a tap on the building opens it.
                _input.Click(Window(building.CanvasCenter));
                _wait = SettleFrames;
            }
            return;
        }
        _home = false;
        Tap(_screen.ToBoardButton, ScrollFrames);
    }

    /// <summary>
    /// A story on show, at the first start or after a village: the start button, each scene's winning picture
    /// and the congratulations, each once it has grown in, and a wait through the animation and the curtain between.
    /// </summary>
    private bool PlayStory()
    {
        var popups = _host.Root.DescendantsOfType<PopupViewBase>().Where(p => p.ActiveInHierarchy).ToList();
        if (popups.OfType<STCongratulationsPopupView>().FirstOrDefault() is { } done)
        {
            if (done.Alpha >= 1f && done.Button.OnClick.ListenerCount > 0)
            {
                Counts.StoryTaps++;
                Tap(done.Button, SettleFrames);
            }
            else _wait = SettleFrames;
            return true;
        }
        if (popups.OfType<StoryTellingPopupView>().FirstOrDefault() is not { } story) return false;
        var next = Grown(story.StartButton) ? story.StartButton
            : story.WinningButton is { } win && Grown(win) && win.OnClick.ListenerCount > 0 ? win : null;
        if (next != null)
        {
            Counts.StoryTaps++;
            Tap(next, SettleFrames);
        }
        else _wait = SettleFrames;
        return true;
    }

    private static bool Grown(Button button) => button.ActiveInHierarchy && button.Interactable && button.Scale.X >= 0.999f;

    /// <summary>
    /// A finished village: taps through the celebration when it waits for a tap, waits out the curtain and the
    /// list, and closes the end-of-content screen and the list under it, as a player would.
    /// </summary>
    private bool PlayVillageEnd()
    {
        var popups = _host.Root.DescendantsOfType<PopupViewBase>().Where(p => p.ActiveInHierarchy).ToList();
        if (popups.OfType<EndOfContentView>().FirstOrDefault() is { } end)
        {
            ReachedEndOfContent = true;
            Tap(end.CloseButton, SettleFrames);
            return true;
        }
        if (popups.OfType<VillageCompletedView>().FirstOrDefault() is { } completed)
        {
            if (completed.TapTextShown && completed.ScreenOverlay.Interactable && completed.ScreenOverlay.OnClick.ListenerCount > 0)
            {
                Counts.CelebrationTaps++;
                _input.Click(Window(completed.ScreenOverlay.CanvasCenter));
            }
            _wait = SettleFrames;
            return true;
        }
        if (popups.OfType<VillageListPopupView>().FirstOrDefault() is { } list)
        {
            if (list.IsPlayingEndOfVillage || popups.OfType<LoadingTransitionView>().Any())
            {
                _wait = SettleFrames;
                return true;
            }
            Tap(list.CloseButton, SettleFrames);
            return true;
        }
        if (popups.OfType<LoadingTransitionView>().Any() || _screen.IsCompleting)
        {
            _wait = SettleFrames;
            return true;
        }
        return false;
    }

    /// <summary>Coins, gems and energy lying on the board are tapped up: select, then tap again.</summary>
    private bool TryCollect()
    {
        bool energyFull = _player.PlayerResources.Energy.Value >= GlobalConstants.MaxEnergy;
        var item = Cells()
            .Where(c => IsItem(c) && c.Item.CanCollect() && !c.Item.IsBox && !c.Item.IsDisabled && !_refusedCells.ContainsKey(c))
            .Where(c => !energyFull || c.Item.Category != "Energy")
            .OrderBy(c => c.Item.Category == "Coins" ? 0 : 1)
            .FirstOrDefault();
        if (item == null) return false;
        if (!ReferenceEquals(GlobalProperties.SelectedItemView.Value, item.Node))
        {
            _input.Click(Window(item.WorldPosition));
            _wait = DoubleTapGapFrames;
            _afterSettle = () => Collect(item);
        }
        else Collect(item);
        return true;
    }

    private void Collect(IBoardCell cell)
    {
        string? before = cell.Item.ItemId;
        _input.Click(Window(cell.WorldPosition));
        _wait = SettleFrames;
        _afterSettle = () =>
        {
            if (cell.Item.ItemId != before) Counts.Collected++;
            else _refusedCells[cell] = _host.Clock.Time + RefuseSeconds;
        };
    }

    private bool TryUnlockArea()
    {
        var unlock = _screen.BoardPage.DescendantsOfType<MilestoneItem>()
            .Select(m => m.UnlockButton)
            .FirstOrDefault(b => b.ActiveInHierarchy && b.Interactable);
        if (unlock == null) return false;
        Counts.AreasUnlocked++;
        Tap(unlock, SettleFrames * 2);
        return true;
    }

    /// <summary>Reward items wait beside the board; one goes on it while there is room to spare.</summary>
    private bool TryPlaceReward()
    {
        if (_player.PlayerResources.Rewards.Count == 0 || _nextRewardAt > _host.Clock.Time) return false;
        if (Cells().Count(c => c.Item.IsClassName(EmptySlot.ClassNameOf)) < FewEmptyCells + 2) return false;
        var area = _screen.BoardPage.DescendantsOfType<RewardAreaView>().FirstOrDefault();
        if (area == null || !area.Button.ActiveInHierarchy || !area.Button.Interactable) return false;
        int before = _player.PlayerResources.Rewards.Count;
        Tap(area.Button, SettleFrames);
        _afterSettle = () =>
        {
            if (_player.PlayerResources.Rewards.Count < before) Counts.RewardsPlaced++;
            else _nextRewardAt = _host.Clock.Time + RefuseSeconds;
        };
        return true;
    }

    private bool CloseTopPopup()
    {
        // A panel the pointer passes through (a gain shown beside the orders) goes by itself; closing it again and again
        // would restart its slide out for good.
        var popup = _host.Root.DescendantsOfType<PopupViewBase>().LastOrDefault(p => p.ActiveInHierarchy && p.BlocksRaycasts && p is not TutorialView);
        if (popup == null) return false;
        Counts.PopupsClosed++;
        popup.Hide();
        _wait = SettleFrames;
        return true;
    }

    private bool TryCompleteTask()
    {
        var complete = _screen.BoardPage.DescendantsOfType<Hearthmerge.Game.Progression.Tasks.TaskViewBase>()
            .Select(t => t.CompleteButton)
            .FirstOrDefault(b => b.ActiveInHierarchy && b.Interactable);
        if (complete == null) return false;
        Counts.TasksCompleted++;
        Tap(complete, SettleFrames * 2);
        return true;
    }

    private bool TryMerge()
    {
        foreach (var (id, until) in _refused.ToList())
            if (until <= _host.Clock.Time) _refused.Remove(id);
        var cells = Cells();
        var pair = cells
            .Where(c => IsItem(c) && !_refused.ContainsKey(c.Item.ItemId!) && c.Item.CanDrag() && c.Item.CanMerge() && !c.Item.CanProduce() && _board.HasNextLevel(c.Item))
            .GroupBy(c => c.Item.ItemId)
            // An item an order asks for is kept, as many as the orders want of it.
            .Where(g => g.Count() - Needed(g.Key) >= 2)
            .OrderBy(g => g.First().Item.Level)
            .Select(g => g.Take(2).ToArray())
            .FirstOrDefault();
        if (pair == null) return false;

        var (from, to) = (pair[0], pair[1]);
        string? before = to.Item.ItemId;
        _input.Drag(Window(from.WorldPosition), Window(to.WorldPosition), 10);
        _wait = SettleFrames;
        _afterSettle = () =>
        {
            if (to.Item.ItemId != before && !IsItem(from)) Counts.Merges++;
            else
            {
                // Some equal items do not merge (the tutorial's, say); leave them for a while.
                Counts.FailedDrags++;
                _refused[before!] = _host.Clock.Time + RefuseSeconds;
            }
        };
        return true;
    }

    private bool TryProduce()
    {
        var cells = Cells();
        if (!cells.Any(c => c.Item.IsClassName(EmptySlot.ClassNameOf))) return false;
        foreach (var (cell, until) in _refusedCells.ToList())
            if (until <= _host.Clock.Time) _refusedCells.Remove(cell);
        var generators = cells.Where(c => !_refusedCells.ContainsKey(c) && c.Item.CanProduce() && !c.Item.IsBox && !c.Item.IsDisabled && !c.Item.IsOnCooldown).ToList();
        if (generators.Count == 0) return false;
        if (!_player.HasEnergy())
        {
            // A player out of energy buys more now and then; between refills the script merges and waits.
            if (_host.Clock.Time < _nextRefillAt) return false;
            _nextRefillAt = _host.Clock.Time + RefillEverySeconds;
            _player.PlayerResources.Energy.Value = GlobalConstants.MaxEnergy;
            Counts.EnergyRefills++;
        }

        var generator = generators[_random.Next(generators.Count)];
        // The first tap only selects; the tap on a selected generator produces.
        if (!ReferenceEquals(GlobalProperties.SelectedItemView.Value, generator.Node))
        {
            _input.Click(Window(generator.WorldPosition));
            _wait = DoubleTapGapFrames;
            _afterSettle = () => TapToProduce(generator);
        }
        else TapToProduce(generator);
        return true;
    }

    /// <summary>A recharging generator with free speed-ups left: select it, then take the info panel's free button.</summary>
    private bool TrySpeedUp()
    {
        if (_player.PlayerInfo.SourceFreeCooldownLeft < 1) return false;
        var generator = Cells().FirstOrDefault(c => c.Item.CanProduce() && !c.Item.IsBox && !c.Item.IsDisabled && c.Item.IsOnCooldown);
        if (generator == null) return false;
        _input.Click(Window(generator.WorldPosition));
        _wait = SettleFrames;
        _afterSettle = () =>
        {
            var free = _game.Scenes.Current?.Root.DescendantsOfType<InfoPanelView>().FirstOrDefault(v => v.ActiveInHierarchy)?.FreeButton.Button;
            if (free is not { ActiveInHierarchy: true }) return;
            Tap(free, SettleFrames);
            Counts.FreeSpeedUps++;
        };
        return true;
    }

    private void TapToProduce(IBoardCell generator)
    {
        int itemsBefore = Cells().Count(IsItem);
        _input.Click(Window(generator.WorldPosition));
        Counts.GeneratorTaps++;
        _wait = SettleFrames;
        _afterSettle = () =>
        {
            if (Cells().Count(IsItem) > itemsBefore)
            {
                Counts.Productions++;
            }
            else
            {
                // Generators in areas still closed take no taps; try the others for a while.
                _refusedCells[generator] = _host.Clock.Time + RefuseSeconds;
                if (Cells().Count(c => c.Item.IsClassName(EmptySlot.ClassNameOf)) < FewEmptyCells) ClearOneItem();
            }
        };
    }

    /// <summary>
    /// A full board with nothing to merge is where a player sells; the sell screen is not scripted, so the
    /// script takes the lowest item off the board through the rules instead, with its usual animation.
    /// </summary>
    private void ClearOneItem()
    {
        var rules = _board.Rules;
        var victim = Cells()
            .Where(c => IsItem(c) && c.Item.CanDrag() && !c.Item.CanProduce() && !c.Item.CanCollect())
            // Only as many of an item as the orders want are kept; a surplus goes like anything else.
            .OrderBy(c => Needed(c.Item.ItemId) >= Cells().Count(o => IsItem(o) && o.Item.ItemId == c.Item.ItemId))
            // Chains no order on show builds towards go first, then lone items, then the lowest levels.
            .ThenBy(c => BuildsTowardsAnOrder(c))
            .ThenBy(c => HasPair(c))
            .ThenBy(c => c.Item.Level)
            .FirstOrDefault();
        if (rules == null || victim == null) return;
        rules.Items.MakeEmpty(victim, playAnimation: true);
        Counts.ItemsCleared++;
    }

    /// <summary>
    /// A crowded board with nothing to merge or make: the lowest item no order wants goes, so there is always
    /// room to build up the next order's chain.
    /// </summary>
    private bool TryMakeRoom()
    {
        if (Cells().Count(c => c.Item.IsClassName(EmptySlot.ClassNameOf)) >= RoomToKeep) return false;
        int before = Counts.ItemsCleared;
        ClearOneItem();
        if (Counts.ItemsCleared == before) return false;
        _wait = SettleFrames;
        return true;
    }

    private bool HasPair(IBoardCell cell) =>
        Cells().Count(c => IsItem(c) && c.Item.ItemId == cell.Item.ItemId && c.Item.CanMerge()) >= 2;

    /// <summary>An order on show asks for a higher level of this item's chain.</summary>
    private bool BuildsTowardsAnOrder(IBoardCell cell) => _screen.BoardPage
        .DescendantsOfType<Hearthmerge.Game.Progression.Tasks.TaskViewBase>()
        .Where(t => t.ActiveInHierarchy)
        .SelectMany(t => t.RequiredItemsId)
        .Select(id => _catalog.GetItemById(id)?.CustomData)
        .Any(d => d != null && d.Category == cell.Item.Category && d.Level > cell.Item.Level);

    /// <summary>How many of an item the order cards on show still ask for.</summary>
    private int Needed(string? itemId) => itemId == null ? 0 : _screen.BoardPage
        .DescendantsOfType<Hearthmerge.Game.Progression.Tasks.TaskViewBase>()
        .Where(t => t.ActiveInHierarchy)
        .Sum(t => t.RequiredItemsId.Count(r => r == itemId));

    private IReadOnlyList<IBoardCell> Cells() => _board.Rules?.Context.Grid.Cells ?? [];

    private static bool IsItem(IBoardCell cell) =>
        !cell.IsOnDrag && !cell.Item.IsClassName(EmptySlot.ClassNameOf) && !cell.Item.IsClassName(nameof(Placeholder))
        && cell.Item.ItemId is { Length: > 0 } id
        && id != CellBehaviour.EmptyItemId;

    /// <summary>The new player's lessons: the message buttons, then the tap or the drag the hand shows.</summary>
    private bool PlayTutorial()
    {
        _tutorial ??= _host.Root.DescendantsOfType<TutorialView>().FirstOrDefault();
        if (_tutorial is not { Flow.IsRunning: true } view || !view.ActiveInHierarchy) return false;
        if (!view.Flow.IsStarted || view.Flow.IsChanging)
        {
            _wait = SettleFrames;
            return true;
        }
        if (view.MessageButton is { } button) Tap(button, SettleFrames);
        else if (view.CurrentAim is { DragTo: { } to } drag) _input.Drag(Window(drag.Hand), Window(to), 10);
        else if (view.CurrentAim is { } aim) _input.Click(Window(aim.Hand));
        Counts.TutorialActions++;
        _wait = SettleFrames;
        return true;
    }

    private void Tap(Button button, int settle)
    {
        _input.Click(Window(button.CanvasCenter));
        _wait = settle;
    }

    private bool OnScreen(Node node)
    {
        var p = node.CanvasCenter;
        var canvas = _host.Tree.CanvasSize;
        return p.X > 0 && p.Y > 0 && p.X < canvas.X && p.Y < canvas.Y;
    }

    private Vector2 Window(Vector2 canvas) => _host.Viewport.CanvasToWindow(canvas);
}
