using System.Collections;
using System.Numerics;
using Hearthmerge.Engine;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Routines;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.State;
using Hearthmerge.Game.Progression.Upgrades;

namespace Hearthmerge.Game.Progression.Villages;

/// <summary>
/// The map of villages, the last one on top. Opened from the map button it only shows where the player is;
/// opened by a completion it plays the end of the village: the tick, the next village loading, its lock
/// falling, the curtain closing again. Closing it ends the completion, and only then releases its save hold.
/// </summary>
public sealed class VillageListPopupView : PopupViewBase
{
    public const string RegistryName = "VillageListPopupView";
    public const int ComingSoonTiles = 2;
    public const float TileStep = 420f;
    public const float TopMargin = 250f;
    public const float BottomMargin = 40f;
    public const float ContentPadding = 30f;
    // The waits of the end of a village, in order.
    public const float BarDipWait = 0.4f;
    public const float BarFillWait = 0.4f;
    public const float TickWait = 1.2f;
    public const float LoadWait = 0.6f;
    public const float UnlockWait = 1f;
    public const float ColorWait = 1.2f;
    public const float CurtainWait = 1.7f;

    private readonly VillageData _villageData;
    private readonly GameState _state;
    private readonly VillageUpgrades _upgrades;
    private readonly VillageCompletion _completion;
    private readonly ScrollView _scrollRect;
    private readonly Node _overlay;
    private readonly Button _closeBtn;
    private readonly List<VillageTile> _tiles = new();
    private RoutineHandle? _glide;
    private bool _openedByCompletion;
    // A completion has moved on and the new village has not opened yet: the end of its story opens it.
    private bool _newVillageWaiting;

    public VillageListPopupView(VillageData villageData, GameState state, VillageUpgrades upgrades, VillageCompletion completion,
        ISpriteSource sprites) : base(RegistryName)
    {
        _villageData = villageData ?? throw new ArgumentNullException(nameof(villageData));
        _state = state ?? throw new ArgumentNullException(nameof(state));
        _upgrades = upgrades ?? throw new ArgumentNullException(nameof(upgrades));
        _completion = completion ?? throw new ArgumentNullException(nameof(completion));
        ArgumentNullException.ThrowIfNull(sprites);
        Stretch();
        RaycastTarget = true;
        Add(Look.Box("Back", new Engine.Core.Color(92, 150, 190), Vector2.Zero)).Stretch();
        var title = Add(Look.Label("Title", "Villages", 72, Engine.Core.Color.White, new Vector2(700, 120)));
        title.AnchorAt(0.5f, 0f);
        title.Position = new Vector2(0, 110);
        _closeBtn = Add(Look.TextButton("Close", "X", Look.Unavailable, new Vector2(110, 110), out _, out _));
        _closeBtn.AnchorAt(1f, 0f);
        _closeBtn.Position = new Vector2(-40, 110);

        _scrollRect = Add(new ScrollView("Scroll") { Horizontal = false, Vertical = true, Movement = ScrollMovement.Clamped });
        _scrollRect.Stretch();
        _scrollRect.AnchorMin = Vector2.Zero;
        _scrollRect.AnchorMax = Vector2.One;
        _scrollRect.Position = new Vector2(0, (TopMargin - BottomMargin) / 2f);
        _scrollRect.Size = new Vector2(0, -(TopMargin + BottomMargin));

        int count = _villageData.Villages.Count + ComingSoonTiles;
        var canvas = EngineHost.ReferenceCanvas;
        _scrollRect.Content.Size = new Vector2(canvas.X, ContentPadding * 2 + count * TileStep);
        for (int slot = 0; slot < count; slot++)
        {
            int village = count - slot;
            string? background = _villageData.GetVillageDataByID(village)?.BackgroundName;
            var tile = _scrollRect.Content.Add(new VillageTile(village, string.IsNullOrEmpty(background) ? null : sprites.Load(background), sprites));
            tile.AnchorMin = tile.AnchorMax = new Vector2(0.5f, 0f);
            tile.Pivot = new Vector2(0.5f, 0f);
            tile.Position = new Vector2(0, SlotTop(slot));
            _tiles.Add(tile);
        }

        _overlay = Add(new Node("Overlay") { RaycastTarget = true });
        _overlay.Stretch();
        _overlay.SetActive(false);
    }

    public IReadOnlyList<VillageTile> VillageTiles => _tiles;

    public Button CloseButton => _closeBtn;

    public ScrollView ScrollRect => _scrollRect;

    public bool IsPlayingEndOfVillage => _overlay.ActiveSelf;

    public bool OpenedByCompletion => _openedByCompletion;

    /// <summary>The content offset the list stands at now.</summary>
    public float ScrollOffset => _scrollRect.NormalizedPosition.Y * MaxOffset;

    public override void Initialize()
    {
        PopupViewModel.Register(this);
        _closeBtn.OnClick.RemoveAllListeners();
        _closeBtn.OnClick.AddListener(Hide);
        foreach (var tile in _tiles)
        {
            tile.Init(Signal, ViewModel, PopupViewModel);
            int village = tile.ChapterNumber;
            tile.ViewButton.OnClick.RemoveAllListeners();
            tile.ViewButton.OnClick.AddListener(() => VisitVillage(village));
        }
        _state.ThemeState.StoryTelling.AddListener(OpenSlidersToNewVillage);
    }

    protected override void OnDestroy() => _state.ThemeState.StoryTelling.RemoveListener(OpenSlidersToNewVillage);

    /// <summary>The slot of village n counts from the top, where the last village stands.</summary>
    public int GetVillagePossition(int chapter) => _tiles.Count - chapter;

    public VillageTile? TileOf(int village) => _tiles.Find(t => t.ChapterNumber == village);

    /// <summary>From the map button: the list at the current village, and no hold on saving.</summary>
    public override void Show()
    {
        _openedByCompletion = false;
        Open();
    }

    /// <summary>From a completion: closing the list later ends that completion.</summary>
    public void ShowAfterCompletion()
    {
        _openedByCompletion = true;
        Open();
    }

    public override void Hide()
    {
        if (Screen is { } screen) screen.DontShowBoard = false;
        MainScreen?.EnableButtonsExceptHeader();
        ShowUI();
        base.Hide();
        if (!_openedByCompletion) return;
        _openedByCompletion = false;
        _newVillageWaiting = true;
        _completion.Finish();
    }

    public void SnapTo(int village)
    {
        StopGlide();
        int current = _state.ThemeState.Village.Value;
        if (current < 1) return;
        SetOffset(VillageListScroll.OffsetFor(SlotTop(GetVillagePossition(village)), VillageListScroll.Drop(current), MaxOffset));
    }

    public RoutineHandle LerpToTarget(int village)
    {
        StopGlide();
        float goal = VillageListScroll.OffsetFor(SlotTop(GetVillagePossition(village)), VillageListScroll.LaterVillageDrop, MaxOffset);
        _glide = this.StartRoutine(Glide(goal));
        return _glide;
    }

    public void StartEndOfVillage() => this.StartRoutine(EndOfVillageView());

    /// <summary>The end of the finished village, behind an overlay that keeps the player's taps off the list.</summary>
    public IEnumerator EndOfVillageView()
    {
        _overlay.SetActive(true);
        _overlay.SetAsLastSibling();
        int finished = _completion.IsRunning ? _completion.FinishedVillage : _state.ThemeState.Village.Value;
        var current = TileOf(finished);
        SnapTo(finished);
        int steps = _completion.IsRunning ? _completion.FinishedSteps : _upgrades.TotalSteps;
        current?.SetProgress(Math.Max(0, steps - 1), steps);
        yield return Wait.Seconds(BarDipWait);
        current?.SetProgress(steps, steps);
        yield return Wait.Seconds(BarFillWait);
        current?.HideBar();
        current?.EnableAndScaleDownTickAndEnableViewButton();
        yield return Wait.Seconds(TickWait);

        if (!_completion.MoveToNextVillage())
        {
            (PopupViewModel.Find(nameof(EndOfContentView)) as PopupViewBase)?.Show();
            _overlay.SetActive(false);
            yield break;
        }
        var next = TileOf(finished + 1);
        if (finished > 1) LerpToTarget(finished + 1);
        yield return Wait.Seconds(LoadWait);
        next?.UnlockLock(_upgrades.TotalSteps);
        yield return Wait.Seconds(UnlockWait);
        next?.ColorInVillage();
        yield return Wait.Seconds(ColorWait);
        if (Curtain is { } curtain) curtain.Run(curtain.CloseSliders());
        yield return Wait.Seconds(CurtainWait);
        _overlay.SetActive(false);
        Hide();
        (UpgradableItems as UpgradableItemsView)?.ScaleDownButtons();
    }

    /// <summary>
    /// The listener of <c>storyTelling</c>. A story due shows under the curtain, which then opens on it; once the
    /// story is over the curtain opens, and after a completion on the new village, whose buttons and details come
    /// back once it is open. The opening story of a new game ends on the village as it was.
    /// </summary>
    public void OpenSlidersToNewVillage(bool storyTelling)
    {
        var story = PopupViewModel.Find(Tutorial.Story.StoryTellingPopupView.RegistryName) as PopupViewBase;
        if (storyTelling)
        {
            story?.Show();
            // A story the content lacks has already been skipped, and that set opened the village.
            if (!_state.ThemeState.StoryTelling.Value) return;
        }
        else if (story is { ActiveSelf: true }) story.Hide();
        if (Curtain is not { } curtain) return;
        if (storyTelling) curtain.SetAsLastSibling();
        curtain.Run(curtain.OpenSliders(() =>
        {
            curtain.Hide();
            if (storyTelling || !_newVillageWaiting) return;
            _newVillageWaiting = false;
            OpenNewVillage();
        }));
    }

    /// <summary>The new village is in view: its upgrade buttons grow back and its open buildings show their details.</summary>
    public void OpenNewVillage()
    {
        (UpgradableItems as UpgradableItemsView ?? ViewModel.Find(UpgradableItemsView.RegistryName) as UpgradableItemsView)?.ScaleUpButtons();
        Screen?.EnableAndSetUpgradeAmount();
        Signal.Fire(new UpgradeButtonSignal());
        GlobalProperties.OpenVillagePopup = false;
    }

    /// <summary>A finished village's tile: the curtain closes and the visit opens behind it; the list stays open underneath.</summary>
    public void VisitVillage(int village)
    {
        if (IsPlayingEndOfVillage || Curtain is not { } curtain) return;
        if (PopupViewModel.Find(VisitVillageView.RegistryName) is not VisitVillageView visit) return;
        curtain.Run(curtain.CloseSliders(() => visit.Setup(village)));
    }

    private void Open()
    {
        int village = _state.ThemeState.Village.Value;
        bool loaded = _upgrades.LoadedVillage == village;
        foreach (var tile in _tiles)
            tile.OnVillagesMapOpen(village, _villageData.Villages.Count, loaded ? _upgrades.StepsDone : 0, loaded ? _upgrades.TotalSteps : 0);
        if (Screen is { } screen) screen.DontShowBoard = true;
        MainScreen?.DisableButtonsExceptHeader();
        HideUI();
        SetAsLastSibling();
        base.Show();
        SnapTo(village);
    }

    private IEnumerator Glide(float goal)
    {
        while (true)
        {
            var (offset, settled) = VillageListScroll.Glide(ScrollOffset, goal, Tree?.Host.Clock.DeltaTime ?? 0f);
            _scrollRect.Velocity = Vector2.Zero;
            SetOffset(offset);
            if (settled) yield break;
            yield return Wait.NextFrame;
        }
    }

    private void StopGlide()
    {
        if (_glide == null) return;
        if (Tree != null) this.StopRoutine(_glide);
        _glide = null;
    }

    private void SetOffset(float offset)
    {
        float max = MaxOffset;
        _scrollRect.NormalizedPosition = new Vector2(0f, max > 0f ? offset / max : 0f);
    }

    private static float SlotTop(int slot) => ContentPadding + slot * TileStep;

    private float ViewportHeight => EngineHost.ReferenceCanvas.Y - TopMargin - BottomMargin;

    private float MaxOffset => Math.Max(0f, _scrollRect.Content.Size.Y - ViewportHeight);

    private IVillageTransitionScreen? Screen => IsInjected ? ViewModel.Find(IMainScreen.RegistryName) as IVillageTransitionScreen : null;

    private LoadingTransitionView? Curtain => IsInjected ? PopupViewModel.Find(LoadingTransitionView.RegistryName) as LoadingTransitionView : null;
}
