/*
 * Connects the board selection to the info panel. A selection fills the panel at once through
 * RebuildFor, while a separate delayed path decides whether to show or hide it. RebuildFor builds
 * the offers, applies them and sends taps to Actions, which calls back into RebuildFor when an
 * item has changed. Start must run before any of this has an effect, and Stop clears the panel,
 * cell and content that these paths share.
 */
using System.Collections;
using Hearthmerge.Engine;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Routines;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Game.Board.Items;
using Hearthmerge.Game.Board.Popups;
using Hearthmerge.Game.Board.Rules;
using Hearthmerge.Game.Board.Views;
using Hearthmerge.Game.Core.Global;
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
using Hearthmerge.Game.Services.RemoteConfig;

namespace Hearthmerge.Game.Board.InfoPanel;

/// <summary>
/// Follows the board selection and fills the info panel: shows and hides it, builds its offers for the selected
/// item, and builds them again every second while they follow a clock and after every action. Everything it
/// listens to or schedules belongs to the game scene and goes when the scene ends.
/// </summary>
public sealed class InfoPanelController : GameController
{
    /// <summary>
    /// Gives the selection time to settle: if an item is deselected and another selected within 0.1
    /// seconds, the hide check finds a selection again and leaves the panel open.
    /// </summary>
    public const float SelectionDelay = 0.1f;
    /// <summary>
    /// Comes on top of SelectionDelay, so the panel for a collectible opens after about 0.3
    /// seconds.
    /// </summary>
    public const float CollectibleExtraDelay = 0.2f;
    public const string ResetLog = "!!SC Reset: IsSourceNeedToShowAd > On GameInitialized";

    private readonly EngineHost _host;
    private readonly PrefsHelper _prefs;
    private readonly ILog _log;
    private readonly SpriteLoader? _sprites;
    /// <summary>
    /// A placeholder until Start: the actions receive it in the constructor and get the running one
    /// through SetLifetime.
    /// </summary>
    private Lifetime _lifetime = new("info panel");
    private InfoPanelView? _panel;
    private IInfoPanelCell? _cell;
    /// <summary>
    /// What the panel last showed; its Ticks flag tells the one-second loop whether to build again.
    /// </summary>
    private PanelContent? _content;
    private bool _running;

    public InfoPanelController(ISignalBus signal, ViewModel viewModel, PopupViewModel popupViewModel, EngineHost host,
        ItemsCatalog itemsCatalog, PlayerData playerData, GameState gameState, RewardedAdsHelper rewardedAds,
        IAnalytics analytics, PrefsHelper prefs, ICurrentVillage village, ILog log, RemoteConfigInitializer remoteConfig,
        SpriteLoader? sprites = null, IBoardScreens? screens = null)
        : base(signal, viewModel, popupViewModel)
    {
        _host = host ?? throw new ArgumentNullException(nameof(host));
        _prefs = prefs ?? throw new ArgumentNullException(nameof(prefs));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        ArgumentNullException.ThrowIfNull(remoteConfig);
        _sprites = sprites;
        // The remote flag is passed as a function, so it is read when the offers ask for it and
        // not fixed at construction.
        Offers = new InfoPanelOffers(itemsCatalog, playerData, gameState, () => RemoteFlag(remoteConfig));
        Actions = new InfoPanelActions(Offers, itemsCatalog, playerData, gameState, signal, rewardedAds, analytics, prefs,
            village, log, host, _lifetime)
        {
            Rebuild = RebuildFor,
            ShowMysteryChest = ShowMysteryChestPopup,
            PlaySound = audio => Screens.Sound.SoundManager.SMInstance?.PlaySound(audio),
        };
        // Each callback stays unset when its source is missing: without sprites sold coins use the
        // plain shape, and without screens they fly to the zero point and no raid can start.
        if (sprites != null) Actions.LoadSprite = sprites.Load;
        if (screens != null) Actions.CoinTarget = () => screens.CoinPosition;
        if (screens != null) Actions.StartRaid = screens.StartRaid;
    }

    public InfoPanelOffers Offers { get; }
    public InfoPanelActions Actions { get; }

    /// <summary>The overlay tutorial that points at the attack button; once per installation.</summary>
    public Action<Node>? ShowShovelTutorial { get; set; }

    public PanelContent? Content => _content;
    public IInfoPanelCell? Cell => _cell;

    /// <summary>
    /// Without a registered panel nothing starts, and the later Stop returns at once because
    /// nothing is running.
    /// </summary>
    protected override void GameInitialized()
    {
        if (ViewModel.Find(nameof(InfoPanelView)) is not InfoPanelView panel)
        {
            _log.Error("InfoPanelController: no InfoPanelView is registered; the board page mounts one");
            return;
        }
        Start(panel);
    }

    protected override void GameDispose() => Stop();

    /// <summary>Starts following the selection with <paramref name="panel"/>; the scene start does this.</summary>
    public void Start(InfoPanelView panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        // A second start first ends the old lifetime; otherwise the earlier listeners and the
        // one-second loop would run beside the new ones.
        if (_running) Stop();
        _running = true;
        _panel = panel;
        // A child of the scene's lifetime ends with the scene. With no live scene a free-standing
        // one is made, which only Stop ends.
        _lifetime = AsyncProcessor.I?.SceneLifetime is { IsEnded: false } scene ? scene.CreateChild("info panel") : new Lifetime("info panel");
        // Must follow the creation of the new lifetime: with an ended one the actions would drop
        // their delayed rebuilds and sounds.
        Actions.SetLifetime(_lifetime);
        _host.Routines.Start(EverySecond(), _lifetime);

        // Two listeners on one value: the first fills the panel right away, the second shows or
        // hides it after a delay, so the content is in place before the panel appears.
        GlobalProperties.SelectedItemView.AddListener(OnSelectItem, _lifetime);
        GlobalProperties.SelectedItemView.AddListener(OnSelectItemAnimation, _lifetime);
        GlobalProperties.IsOnGameBoard.AddListener(OnGameBoard, _lifetime);
        GlobalProperties.UpdateInfoPanel.AddListener(OnSelectItem, _lifetime);
        Signal.Subscribe<ClickItemSignal>(OnClickItem, _lifetime);

        // The click handler is not tied to the lifetime, so it is cleared first; starting again
        // with the same panel would otherwise open the popup several times per click.
        panel.IconButton.OnClick.RemoveAllListeners();
        panel.IconButton.OnClick.AddListener(() => InfoPopup?.Show());

        panel.SetActiveSelectedPanel(false);
        panel.SetNotSelectedText(GlobalConstants.InfoPanelText.NotSelectedItem);
        panel.Hide(false);
        panel.SetActiveSelectedPanel(true);

        // Clears the flag that a gem skip of the first source raises. Stopping within the second
        // cancels the reset.
        Later(1f, () =>
        {
            GlobalProperties.IsSourceNeedToShowAd = false;
            _log.Info(ResetLog);
        });
    }

    public void Stop()
    {
        if (!_running) return;
        _running = false;
        // Ads are cancelled before the state is cleared, so one that finishes later can't reward a
        // cell or rebuild the panel.
        Actions.CancelPendingAds();
        _lifetime.End();
        _cell = null;
        _content = null;
        _panel = null;
    }

    /// <summary>Builds the panel again for a cell view, or keeps the old content while the panel fades out.</summary>
    public void OnSelectItem(Node? view)
    {
        if (view is not ItemView itemView) return;
        RebuildFor(new ItemViewPanelCell(itemView));
    }

    /// <summary>Builds the panel for <paramref name="cell"/> from scratch.</summary>
    public void RebuildFor(IInfoPanelCell cell)
    {
        ArgumentNullException.ThrowIfNull(cell);
        // Delayed callbacks may arrive after Stop or after the view is gone; they end here.
        if (_panel == null || !cell.IsAlive) return;
        _cell = cell;
        var item = cell.Item;
        var content = Offers.Build(item);
        _content = content;
        // The tap handler holds on to this cell, so a button acts on the cell it was built for
        // even if _cell has changed since.
        _panel.Apply(content, Icon(cell, content), offer => OnTap(cell, offer));
        // Marked as completed before it is shown, so the rebuilds that follow don't open it again.
        // With no handler set the mark isn't made, and the tutorial stays available.
        if (content.Has(InfoPanelButtonKind.Attack) && ShowShovelTutorial != null && _prefs.GetShovelTutorialCompleted() == 0)
        {
            _prefs.SetShovelTutorialCompleted();
            ShowShovelTutorial(cell.Node);
        }
    }

    private void OnTap(IInfoPanelCell cell, PanelOffer offer)
    {
        // The panel is checked after the action, since what the action sets off may have stopped
        // the controller.
        if (!Actions.Act(cell, offer) || _panel == null) return;
        // Selling and the shovel attack don't ask for a rebuild, so the used buttons are hidden or
        // disabled by hand to prevent a second tap.
        if (offer.Action == PanelAction.Sell)
        {
            _panel.SetButtonShown(InfoPanelButtonKind.Star, false);
            _panel.SetButtonShown(InfoPanelButtonKind.Gem, false);
        }
        else if (offer.Action == PanelAction.ShovelAttack)
        {
            _panel.SetButtonInteractable(InfoPanelButtonKind.Attack, false);
        }
    }

    private void OnSelectItemAnimation(Node? view)
    {
        Later(SelectionDelay, () =>
        {
            if (view != null)
            {
                bool collectible = view is ItemView { Item: Collectible };
                // Other items pass zero, which still waits for the end of the frame.
                Later(collectible ? CollectibleExtraDelay : 0f, () => ShowFor(view));
                return;
            }
            // Looks at the selection as it is now, not as it was when the delay began, and doesn't
            // restart a hide already under way.
            if (_panel == null || !_panel.ActiveSelf || GlobalProperties.SelectedItemView.Value != null || _panel.IsHiding) return;
            _panel.Hide(true);
        });
    }

    /// <summary>
    /// Does nothing for the view held in ClickItemView, for a panel already open, or when the
    /// selection has ended meanwhile. A panel that is still hiding is shown again.
    /// </summary>
    private void ShowFor(Node view)
    {
        if (_panel == null || ReferenceEquals(GlobalProperties.ClickItemView.Value, view)) return;
        if (_panel.ActiveSelf && !_panel.IsHiding) return;
        if (GlobalProperties.SelectedItemView.Value == null) return;
        _panel.Show(true);
    }

    /// <summary>
    /// Leaving the board ends the selection, which in turn hides the panel through the selection
    /// listener.
    /// </summary>
    private void OnGameBoard(bool onBoard)
    {
        if (!onBoard && GlobalProperties.SelectedItemView.Value is ItemView selected) selected.Deselect();
    }

    /// <summary>A tap on a generator may have started its recharge.</summary>
    private void OnClickItem(ClickItemSignal signal)
    {
        if (signal.ItemView is ItemView { Item: Source or AutoSource } view) RebuildFor(new ItemViewPanelCell(view));
    }

    /// <summary>
    /// The loop has no exit of its own; it stops with the lifetime it was started on. It rebuilds
    /// only while the content follows a clock and its cell is alive and still selected.
    /// </summary>
    private IEnumerator EverySecond()
    {
        while (true)
        {
            yield return Wait.Seconds(1f);
            if (_content is { Ticks: true } && _cell is { IsAlive: true } cell && IsSelected(cell)) RebuildFor(cell);
        }
    }

    /// <summary>
    /// Compares the nodes, because a new cell wrapper is made for each selection and the wrappers
    /// themselves would not match.
    /// </summary>
    private static bool IsSelected(IInfoPanelCell cell) => ReferenceEquals(GlobalProperties.SelectedItemView.Value, cell.Node);

    private InfoPopupView? InfoPopup => PopupViewModel.Find(nameof(InfoPopupView)) as InfoPopupView;

    private void ShowMysteryChestPopup(IInfoPanelCell cell)
    {
        if (PopupViewModel.Find(nameof(MysteryChestPopupView)) is MysteryChestPopupView popup)
            popup.Show(new MysteryChestPopupSetting(cell));
        else
            _log.Error("InfoPanelController: no MysteryChestPopupView is registered");
    }

    /// <summary>
    /// Null when the item is unknown and no sprite loader was given, or when the cell's node is not
    /// an ItemView.
    /// </summary>
    private Sprite? Icon(IInfoPanelCell cell, PanelContent content)
    {
        if (content.UnknownIcon) return _sprites?.UnknownSprite;
        return cell.Node is ItemView view ? view.Icon.Sprite : null;
    }

    private void Later(float seconds, Action action)
    {
        if (_lifetime.IsEnded) return;
        _host.Routines.Start(Delay(seconds, action), _lifetime);
    }

    /// <summary>
    /// Yields before acting in both cases, so the action doesn't run inside the caller: a positive
    /// time waits that long, zero or less until the end of the frame.
    /// </summary>
    private static IEnumerator Delay(float seconds, Action action)
    {
        yield return seconds > 0f ? Wait.Seconds(seconds) : Wait.EndOfFrame;
        action();
    }

    /// <summary>
    /// Accepts "1" or "true" in any letter case with spaces around it, so " TRUE " is on; other
    /// text, such as "yes" or "0", is off.
    /// </summary>
    private static bool RemoteFlag(RemoteConfigInitializer remote)
    {
        string text = remote.GetString(GlobalConstants.RemoteConfigKey.SourceCooldownLogic).Trim();
        return text == "1" || string.Equals(text, "true", StringComparison.OrdinalIgnoreCase);
    }
}
