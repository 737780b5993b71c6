/*
 * Turns a mystery chest's reward list into at most three slots and pays out the one picked. Show
 * takes a setting carrying the chest's cell, and BuildUI resets the reused slots from a new
 * MysteryChestChoice, which holds the selection. Select moves the mark, and GetItem checks that
 * the same chest is still in the cell, fires the payout, starts the float and empties the cell.
 * Initialize has to run before that, since it connects the buttons.
 */
using System.Numerics;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Tweens;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Board.InfoPanel;
using Hearthmerge.Game.Board.Items;
using Hearthmerge.Game.Board.Model;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Core.Utilities;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.State;
using Hearthmerge.Game.Screens.Skin;

namespace Hearthmerge.Game.Board.Popups;

/// <summary>
/// Lets the player pick one reward of a mystery chest. Taking it pays the reward, floats "+1" and takes the chest
/// off the board; closing leaves the chest where it was. A chest with fewer rewards shows only those, and one with
/// none cannot be taken.
/// </summary>
public sealed class MysteryChestPopupView : PopupViewBase
{
    public const string Reason = "mystery_chest";
    public const float HideFallbackSeconds = 2f;

    private readonly ItemsCatalog _catalog;
    private readonly GameState _state;
    private readonly SpriteLoader? _sprites;
    private readonly ILog? _log;
    private readonly UiArt _art;
    /// <summary>
    /// The three arrays run in parallel: index i is the button, mark and icon of reward i in
    /// Choice.
    /// </summary>
    private readonly Button[] _slots = new Button[MysteryChestChoice.Slots];
    private readonly Image[] _marks = new Image[MysteryChestChoice.Slots];
    private readonly Image[] _icons = new Image[MysteryChestChoice.Slots];
    private readonly Node _window;
    private IInfoPanelCell? _cell;
    /// <summary>
    /// The chest as it was when the popup was built, compared by reference with the cell's item
    /// before paying.
    /// </summary>
    private CellBehaviour? _chest;
    /// <summary>
    /// Set once the reward is paid and cleared only by the next BuildUI; until then it blocks
    /// another payout and any change of selection.
    /// </summary>
    private bool _taken;

    public MysteryChestPopupView(ItemsCatalog catalog, GameState state, SpriteLoader? sprites = null, ILog? log = null,
        UiArt? art = null)
        : base(nameof(MysteryChestPopupView))
    {
        _catalog = catalog ?? throw new ArgumentNullException(nameof(catalog));
        _state = state ?? throw new ArgumentNullException(nameof(state));
        _sprites = sprites;
        _log = log;
        _art = art ?? UiArt.None;
        Stretch();
        Background = Add(new Button("Background"));
        Background.Stretch();
        Background.Add(new Image("Shade") { Color = PopupLook.Shade, RaycastTarget = false }).Stretch();
        var window = Add(new Image("Window") { Color = PopupLook.Panel, Size = new Vector2(900, 700), RaycastTarget = true });
        PopupLook.Fit(window, _art.Popup, 600f);
        _window = window;
        var title = _window.Add(PopupLook.Label("Title", 60f, new Vector2(700, 100)));
        title.Position = new Vector2(0, -250);
        title.Text = "Mystery chest";
        var hint = _window.Add(PopupLook.Label("Hint", 36f, new Vector2(760, 60)));
        hint.Position = new Vector2(0, -170);
        hint.Color = new Color(120, 92, 70);
        hint.Text = "Pick one reward";
        for (int i = 0; i < _slots.Length; i++)
        {
            // The slot centres fall at x = -260, 0 and 260, which leaves 40 between slots 220
            // wide.
            var slot = _window.Add(new Button("Reward" + i) { Size = new Vector2(220, 220), Position = new Vector2((i - 1) * 260, 10) });
            _marks[i] = slot.Add(new Image("Mark" + i) { Color = PopupLook.Unselected, RaycastTarget = false });
            _marks[i].Stretch();
            _icons[i] = slot.Add(new Image("Icon" + i) { RaycastTarget = false, PreserveAspect = true });
            _icons[i].Stretch();
            // After stretching, the size is relative to the slot, so this insets the icon by 15 on
            // each side and leaves the mark visible around it.
            _icons[i].Size = new Vector2(-30, -30);
            // The handler needs its own copy: a lambda capturing i would see its final value, 3,
            // and each press would be refused.
            int index = i;
            slot.OnClick.AddListener(() => Select(index));
            _slots[i] = slot;
        }
        GetButton = _window.Add(PopupLook.TextButton("Get", "Get", new Color(92, 184, 72), new Vector2(360, 120), out var getText));
        GetButton.Position = new Vector2(0, 230);
        getText.OutlineWidth = 2.5f;
        getText.OutlineColor = new Color(30, 80, 30);
        if (GetButton.TargetGraphic is Image getFace) PopupLook.Fit(getFace, _art.Green, 120f);
        CloseButton = _window.Add(PopupLook.CloseButton(_art));
        CloseButton.AnchorAt(1f, 0f);
        CloseButton.Position = new Vector2(-30, 30);
        SetActive(false);
    }

    public Button Background { get; }
    public Button GetButton { get; }
    public Button CloseButton { get; }
    public MysteryChestChoice? Choice { get; private set; }
    public IReadOnlyList<Image> Icons => _icons;
    public int ShownSlots => _slots.Count(s => s.ActiveSelf);

    /// <summary>
    /// Registers at injection rather than at its first start: the board can open a chest in the very frame the
    /// scene starts, before this popup has ever been shown.
    /// </summary>
    public override void Initialize()
    {
        PopupViewModel.Register(this);
        // Clearing first keeps a repeated Initialize from stacking handlers on the buttons.
        Background.OnClick.RemoveAllListeners();
        Background.OnClick.AddListener(Hide);
        CloseButton.OnClick.RemoveAllListeners();
        CloseButton.OnClick.AddListener(Hide);
        GetButton.OnClick.RemoveAllListeners();
        GetButton.OnClick.AddListener(() => GetItem());
    }

    public override void Show(IPopUpSetting setting)
    {
        // Null is refused here too, as the popup has nothing to show without a cell.
        if (setting is not MysteryChestPopupSetting chest)
            throw new ArgumentException($"{nameof(MysteryChestPopupView)} shows a {nameof(MysteryChestPopupSetting)}.", nameof(setting));
        BuildUI(chest);
        if (MainScreen != null)
        {
            OnShowTransitionAnimation = new PopupShowTransition(this, MainScreen.CustomEase, _window);
            OnHideTransitionAnimation = new PopupHideTransition(this, MainScreen.CustomCloseEase, _window);
        }
        SetAsLastSibling();
        base.Show();
    }

    public bool Select(int index)
    {
        // The taken check comes before Choice.Select because that call changes the selection;
        // after a payout the mark must stay on the reward that was paid.
        if (Choice == null || _taken || !Choice.Select(index)) return false;
        ShowSelection();
        return true;
    }

    /// <summary>Pays the chosen reward once; false when there is none to take or the chest has left its cell.</summary>
    public bool GetItem()
    {
        if (_taken || Choice?.Chosen is not { } reward || _cell == null || _chest == null) return false;
        // The cell may be gone or hold another item by now. Paying then would empty the wrong cell
        // or reward a chest that is no longer there, so the popup just closes.
        if (!_cell.IsAlive || !ReferenceEquals(_cell.Item, _chest))
        {
            Hide();
            return false;
        }
        // Set before any signal is fired, so a handler that leads back here cannot make the chest
        // pay twice.
        _taken = true;
        GetButton.Interactable = false;
        var icon = _icons[Choice.Selected];
        icon.Color = GlobalConstants.Colors.HalfClearWhite;
        Signal.Fire(new PayoutCommandSignal(reward, Reason));
        // Both the end of the float and the fallback timer call HideOnce; the flag lets only the
        // first one close the popup. If the float ends after one second, the timer's call at two
        // seconds does nothing, even if the popup has been opened again for another chest.
        bool hidden = false;
        void HideOnce()
        {
            if (hidden) return;
            hidden = true;
            if (!IsDestroyed) Hide();
        }
        Signal.Fire(new FloatTextImageAnimationSignal(icon, "+1", icon.CanvasCenter, HideOnce));
        // Nobody may be playing the float; the popup must not stay up for good.
        Tree?.Host.Tweens.DelayedCall(HideFallbackSeconds, HideOnce, realTime: true).BindTo(Lifetime);
        // The model is emptied first and its result handed to the cell to display. This comes
        // after the payout signal is fired, so the chest still holds its place at that moment.
        _cell.ShowEmptied(new BoardModel(_state).Empty(_cell.Item), true);
        return true;
    }

    private void BuildUI(MysteryChestPopupSetting setting)
    {
        // The slots are reused between chests, so whatever GetItem changed is undone here: the
        // taken flag, the dimmed icon and the disabled button.
        _taken = false;
        _cell = setting.Cell;
        _chest = setting.Cell.Item;
        // Two known rewards show slots 0 and 1 with slot 1 selected, and a single one selects slot
        // 0. With none the selection is -1, so no slot shows and the Get button is off.
        Choice = new MysteryChestChoice(_chest.MysteryChestRewardItemsId.ToList(), _catalog, _log);
        for (int i = 0; i < _slots.Length; i++)
        {
            bool shown = i < Choice.Rewards.Count;
            _slots[i].SetActive(shown);
            _icons[i].Color = Color.White;
            _icons[i].Sprite = shown ? LoadIcon(Choice.Rewards[i]) : null;
        }
        GetButton.Interactable = Choice.CanTake;
        ShowSelection();
    }

    private Engine.Assets.Sprite? LoadIcon(string itemId)
    {
        // Without a loader the slot stays without a picture but can still be chosen; an id with no
        // catalog entry gets the fallback sprite.
        if (_sprites == null) return null;
        var entry = _catalog.GetItemById(itemId);
        return entry == null ? _sprites.FallbackSprite : _sprites.Load(entry.CustomData.SpriteName);
    }

    private void ShowSelection()
    {
        // Repaints each mark, so the previous choice loses its highlight; a selection of -1
        // matches no index and highlights nothing.
        for (int i = 0; i < _marks.Length; i++)
        {
            bool chosen = Choice != null && i == Choice.Selected;
            _marks[i].Color = chosen ? PopupLook.Selected : PopupLook.Unselected;
            PopupLook.Fit(_marks[i], _art.Cell, 220f, chosen ? PopupLook.Selected : null);
        }
    }
}
