using System.Collections;
using System.Numerics;
using Hearthmerge.Engine;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Pooling;
using Hearthmerge.Engine.Routines;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Engine.Tweens;
using Hearthmerge.Game.Core.Reactivity;
using Hearthmerge.Game.Core.Scenes;
using Hearthmerge.Game.Core.Scheduling;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Core.StandIns;
using Hearthmerge.Game.Core.Utilities;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Data.Prefs;
using Hearthmerge.Game.Data.Seams;
using Hearthmerge.Game.Data.State;
using Hearthmerge.Game.Progression.Upgrades;

namespace Hearthmerge.Game.Board.Bubbles;

/// <summary>
/// Shows the village's floating bubbles: releases them after a building's step, brings the saved ones back at
/// start, lets them run out, and runs the panel through which they are broken. The rules decide and pay
/// (<see cref="FloatingBubbles"/>); this only shows and forwards. Everything it starts belongs to the game scene.
/// </summary>
public sealed partial class FloatingBubbleController : GameController
{
    public const float CollectImageScale = 1.7f;
    public const float ReleaseDelay = 1f;
    public const float TutorialDelay = 1.5f;
    public const float AppearSeconds = 0.2f;
    public const float AppearScale = 1.5f;
    public const float BurstSeconds = 0.3f;
    public const float BurstScale = 1.5f;
    public const float BobSeconds = 1.4f;
    public const float BobHeight = 12f;

    private readonly EngineHost _host;
    private readonly ItemsCatalog _itemsCatalog;
    private readonly PlayerData _playerData;
    private readonly GameState _gameState;
    private readonly VillageUpgrades _upgrades;
    private readonly ILog _log;
    private readonly SpriteLoader? _sprites;
    private readonly IRandomRange _random;
    private readonly List<FloatingBubbleItemView> _floatingBubbles = new();
    private readonly List<FloatingBubbleItemView> _despawnList = new();
    private Lifetime _lifetime = new("floating bubbles");
    private FloatingBubbleView? _floatingBubbleView;
    private FloatingBubbleInfoPanelView? _floatingBubbleInfoPanelView;
    private NodePool<FloatingBubbleItemView>? _pool;
    private FloatingBubbleItemView? _selectedBubble;
    private bool _running;

    public FloatingBubbleController(ISignalBus signal, ViewModel viewModel, PopupViewModel popupViewModel, EngineHost host,
        ItemsCatalog itemsCatalog, PlayerData playerData, GameState gameState, UpgradableEntityList upgradableEntityList,
        RewardedAdsHelper rewardedAds, IAnalytics analytics, PrefsHelper prefs, VillageUpgrades upgrades, ILog log,
        SpriteLoader? sprites = null, IRandomRange? random = null)
        : base(signal, viewModel, popupViewModel)
    {
        _host = host ?? throw new ArgumentNullException(nameof(host));
        _itemsCatalog = itemsCatalog ?? throw new ArgumentNullException(nameof(itemsCatalog));
        _playerData = playerData ?? throw new ArgumentNullException(nameof(playerData));
        _gameState = gameState ?? throw new ArgumentNullException(nameof(gameState));
        _upgrades = upgrades ?? throw new ArgumentNullException(nameof(upgrades));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _sprites = sprites;
        _random = random ?? SharedRandomRange.Instance;
        Rules = new FloatingBubbles(gameState, itemsCatalog, upgradableEntityList, playerData, signal, rewardedAds, analytics, prefs, log);
    }

    public FloatingBubbles Rules { get; }

    /// <summary>The bubbles on screen, in the order they came.</summary>
    public IReadOnlyList<FloatingBubbleItemView> Bubbles => _floatingBubbles;

    public FloatingBubbleItemView? Selected => _selectedBubble;

    public FloatingBubbleInfoPanelView? Panel => _floatingBubbleInfoPanelView;

    public Action<Audio>? PlaySound { get; set; }

    /// <summary>Where a broken bubble's item flies: the board button.</summary>
    public Func<Vector2>? ToBoardPosition { get; set; }

    public ThemeState State => _gameState.ThemeState;

    public int CurrentVillageId => Rules.CurrentVillageId;

    protected override void GameInitialized()
    {
        _selectedBubble = null;
        _floatingBubbleView = ViewModel.Find(nameof(FloatingBubbleView)) as FloatingBubbleView;
        _floatingBubbleInfoPanelView = ViewModel.Find(nameof(FloatingBubbleInfoPanelView)) as FloatingBubbleInfoPanelView;
        if (_floatingBubbleView == null || _floatingBubbleInfoPanelView == null)
        {
            _log.Error("FloatingBubbleController: the village page mounts no bubble view or bubble panel");
            return;
        }
        _running = true;
        _lifetime = AsyncProcessor.I?.SceneLifetime is { IsEnded: false } scene ? scene.CreateChild("floating bubbles") : new Lifetime("floating bubbles");

        _gameState.ThemeState.Village.AddListener(OnVillageChanged, _lifetime);
        _host.Routines.Start(EverySecond(), _lifetime);
        Signal.Subscribe<UpgradeItemSignal>(UpgradeItem, _lifetime);
        if (AsyncProcessor.I is { } processor)
            OwnedListener.Bind(_lifetime, () => processor.OnMouseClick += OnMouseClick, () => processor.OnMouseClick -= OnMouseClick);

        var container = _floatingBubbleView.BubbleContainer;
        _pool = new NodePool<FloatingBubbleItemView>(_floatingBubbleView.CreateBubbleView, container, view => view.ResetLook());
        _floatingBubbleInfoPanelView.Hide(false);
        StartTutorialTick();
        Build();
    }

    protected override void GameDispose()
    {
        if (!_running) return;
        _running = false;
        // The ad's answer must not reach views that are gone; an unbroken bubble stays saved for the next start.
        Rules.CancelAd();
        _lifetime.End();
        _tutorialUpdate = null;
        _floatingBubbles.Clear();
        _despawnList.Clear();
        _selectedBubble = null;
        _infoPanelTimer = null;
        _isShowedTutorial = false;
        _isSelectedBubble = false;
        _pool = null;
    }

    /// <summary>Brings back the saved bubbles that are still alive; those that ran out while the game was closed pay nothing.</summary>
    public void Build()
    {
        foreach (var state in Rules.Restore(TimeHelper.CurrentTimeInSec())) CreateBubble(null, state);
        Later(TutorialDelay, ShowTutorial, realTime: false);
    }

    /// <summary>Another building step is left in the village after this one; the village's last step releases nothing.</summary>
    public bool HasUpgrade() => _upgrades.Entities.Any(e => !e.State.IsComplete);

    /// <summary>
    /// A building's step: the step is already paid and counted when this is heard, so the step just made is the
    /// one before the building's current number. Its bubbles are saved at once and shown a second later.
    /// </summary>
    public void UpgradeItem(UpgradeItemSignal signal)
    {
        if (!_running || signal.View is not UpgradableItemView view) return;
        if (!HasUpgrade()) return;
        int step = view.Entity.State.StepsDone - 1;
        if (step < 0) return;
        var made = Rules.Release(view.Entity.Content.UpgradeItemId, step, TimeHelper.CurrentTimeInSec());
        if (made.Count == 0) return;
        Later(ReleaseDelay, () =>
        {
            int shown = 0;
            foreach (var state in made)
                if (Rules.IsLive(state) && ViewOf(state) == null && CreateBubble(view, state)) shown++;
            if (shown > 0) PlaySound?.Invoke(Audio.Bubble_item_appears);
        }, realTime: true);
    }

    /// <summary>Puts a bubble on screen for a saved state: at the building that released it, or about the centre.</summary>
    public bool CreateBubble(UpgradableItemView? source, FloatingBubbleEntityState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        var entry = _itemsCatalog.GetItemById(state.ItemId);
        if (entry == null || _pool == null || _floatingBubbleView == null) return false;
        var bubble = _pool.Get(_floatingBubbleView.BubbleContainer);
        var at = source != null && !source.IsDestroyed
            ? _floatingBubbleView.ToContainer((source.Children.Count > 0 ? source.Children[0] : source).CanvasCenter)
            : BubblePushes.SpawnPosition(_floatingBubbleView.Centre, _random);
        bubble.PlaceAt(at);

        bubble.Scale = Vector2.Zero;
        var sequence = _host.Tweens.Sequence();
        sequence.Append(bubble.ScaleTo(AppearScale, AppearSeconds));
        sequence.Append(bubble.ScaleTo(1f, AppearSeconds));
        sequence.SetTarget(bubble).BindTo(_lifetime);

        AddForce(bubble, BubblePushes.GetRandomForce(_random));
        Bob(bubble);
        bubble.CatalogData = entry;
        bubble.State = state;
        bubble.Icon.Sprite = _sprites?.Load(entry.CustomData.SpriteName);
        bubble.Button.OnClick.RemoveAllListeners();
        bubble.Button.OnClick.AddListener(() => SelectItem(bubble, addForce: true, playAnimation: true));
        _floatingBubbles.Add(bubble);
        ShowTutorial();
        return true;
    }

    public static void AddForce(FloatingBubbleItemView bubble, Vector2 force)
    {
        ArgumentNullException.ThrowIfNull(bubble);
        bubble.Rigidbody2D.Velocity = force;
    }

    /// <summary>A bubble that ran out goes, paying nothing; none while the first bubble's lesson is showing.</summary>
    public void OneSecondUpdate()
    {
        if (!_running) return;
        _infoPanelTimer?.Invoke();
        foreach (var state in Rules.TakeExpired(TimeHelper.CurrentTimeInSec(), hold: _isShowedTutorial))
        {
            var view = ViewOf(state);
            if (view == null) continue;
            if (ReferenceEquals(view, _selectedBubble)) Deselect(playAnimation: true);
            _despawnList.Add(view);
        }
        DespawnList();
    }

    /// <summary>A village change takes every bubble away, paying nothing.</summary>
    public void OnVillageChanged(int village)
    {
        if (!_running) return;
        DespawnAllBubbles();
    }

    public void DespawnAllBubbles()
    {
        Rules.RemoveAll();
        _despawnList.AddRange(_floatingBubbles);
        DespawnList();
    }

    public void DespawnList()
    {
        var list = _despawnList.ToList();
        _despawnList.Clear();
        foreach (var bubble in list) Despawn(bubble);
    }

    /// <summary>Takes a bubble off the screen; a second call for the same bubble does nothing.</summary>
    public void Despawn(FloatingBubbleItemView bubble)
    {
        ArgumentNullException.ThrowIfNull(bubble);
        if (!_floatingBubbles.Remove(bubble)) return;
        if (ReferenceEquals(bubble, _selectedBubble)) Deselect(playAnimation: true);
        if (bubble.State != null) Rules.Saved.Remove(bubble.State);
        _host.Tweens.Kill(bubble);
        _host.Tweens.Kill(bubble.Bubble);
        _host.Tweens.Kill(bubble.Button);
        bubble.Button.OnClick.RemoveAllListeners();
        bubble.State = null;
        bubble.CatalogData = null;
        _pool?.Release(bubble);
        PlaySound?.Invoke(Audio.Break_bubble);
    }

    /// <summary>A bubble at rest still bobs gently, each at its own pace, so the village never looks frozen.</summary>
    private void Bob(FloatingBubbleItemView bubble)
    {
        var face = bubble.Button;
        face.Position = System.Numerics.Vector2.Zero;
        float seconds = BobSeconds * _random.Range(0.8f, 1.2f);
        _host.Tweens.To(() => face.Position, p => face.Position = p, new System.Numerics.Vector2(0f, -BobHeight), seconds)
            .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetTarget(face).BindTo(_lifetime);
    }

    private FloatingBubbleItemView? ViewOf(FloatingBubbleEntityState state) =>
        _floatingBubbles.Find(b => ReferenceEquals(b.State, state));

    private IEnumerator EverySecond()
    {
        while (true)
        {
            OneSecondUpdate();
            yield return Wait.Seconds(1f);
        }
    }

    private void Later(float seconds, Action action, bool realTime)
    {
        if (_lifetime.IsEnded) return;
        _host.Tweens.DelayedCall(seconds, action, realTime).BindTo(_lifetime);
    }
}
