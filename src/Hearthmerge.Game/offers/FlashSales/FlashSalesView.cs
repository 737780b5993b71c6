/*
 * Lays out the flash-sale section and turns slot states into what its six item views show. Bind
 * connects a controller to the two refresh buttons; enabling the section then asks that controller
 * to build the UI, and ShowSales fills the slots and wires their buttons. The _controller field is
 * shared by OnEnable and the slot handlers, which read it at press time, so unbinding silences
 * them without rewiring. Showing or hiding raises ShownChanged only when the section's own active
 * state really changes.
 */
using System.Numerics;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Board.Popups;
using Hearthmerge.Game.Core.Utilities;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.State;
using Hearthmerge.Game.Offers.Shop;

namespace Hearthmerge.Game.Offers.FlashSales;

/// <summary>
/// The shop's flash-sale section: six slots, the time left, and the two ways to draw a new set. The flash-sale
/// rules fill it; it forwards the presses.
/// </summary>
public sealed class FlashSalesView : ViewBase
{
    public const float Height = 1000f;
    private const int Columns = 3;

    private readonly List<FlashSalesItemView> _items = new();
    private readonly Func<string?, string?> _itemSprite;
    private readonly TextLabel _timerText;
    private readonly Button _button;
    private readonly TextLabel _buttonText;
    private readonly Button _refreshWithAd;
    private FlashSalesController? _controller;

    public FlashSalesView(SpriteLoader? sprites, Func<string?, string?> itemSprite) : base(nameof(FlashSalesView))
    {
        _itemSprite = itemSprite ?? throw new ArgumentNullException(nameof(itemSprite));
        Size = new Vector2(1000, Height);
        Add(OffersLook.Label("Heading", "Flash sales", 56, OffersLook.PanelDark, new Vector2(600, 80))).Position = new Vector2(-180, -Height / 2 + 50);
        _timerText = Add(OffersLook.Label("Timer", "", 44, OffersLook.Sale, new Vector2(360, 80)));
        _timerText.Position = new Vector2(300, -Height / 2 + 50);
        for (int i = 0; i < FlashSalesSelection.SetSize; i++)
        {
            var slot = Add(new FlashSalesItemView(i, sprites));
            // The column runs -1, 0, 1 and the row 0 or 1, so slot 4 lands at x 0 and y -500 + 290
            // + 350 = 140. The steps of 320 and 350 leave 20 between slots of 300 by 330.
            slot.Position = new Vector2((i % Columns - 1) * 320, -Height / 2 + 290 + i / Columns * 350);
            _items.Add(slot);
        }
        _button = Add(OffersLook.TextButton("Refresh", "", OffersLook.Buy, new Vector2(420, 100), out _buttonText));
        _button.Position = new Vector2(-230, Height / 2 - 80);
        _buttonText.Position = new Vector2(25, 0);
        var gem = _button.Add(new Image(null, "GemIcon") { Size = new Vector2(56, 56), PreserveAspect = true });
        gem.Position = new Vector2(-45, 0);
        if (sprites != null) gem.Sprite = sprites.Load(Core.Global.GlobalConstants.Sprites.GEM);
        _refreshWithAd = Add(OffersLook.TextButton("RefreshWithAd", "New items: ad", new Color(70, 130, 220), new Vector2(420, 100), out _));
        _refreshWithAd.Position = new Vector2(230, Height / 2 - 80);
    }

    public IReadOnlyList<FlashSalesItemView> Items => _items;
    public Button Button => _button;
    public Button RefreshWithAd => _refreshWithAd;
    public string ButtonText => _buttonText.Text;
    public string TimerText => _timerText.Text;

    public override void Initialize() => ViewModel.Register(this);

    /// <summary>The rules this section shows; null when the scene goes.</summary>
    public void Bind(FlashSalesController? controller)
    {
        _controller = controller;
        // These handlers capture the controller passed in, so the old ones must go first, or a
        // second Bind would send each press to both controllers. Binding draws nothing by itself.
        _button.OnClick.RemoveAllListeners();
        _refreshWithAd.OnClick.RemoveAllListeners();
        if (controller == null) return;
        _button.OnClick.AddListener(() => controller.RefreshSales());
        _refreshWithAd.OnClick.AddListener(() => controller.RefreshWithAd());
    }

    /// <summary>Each opening of the shop shows the saved set afresh.</summary>
    protected override void OnEnable() => _controller?.BuildUI();

    /// <summary>The section came or went: the shop stacks its sections again.</summary>
    public event Action? ShownChanged;

    public void HideSales()
    {
        if (!ActiveSelf) return;
        SetActive(false);
        ShownChanged?.Invoke();
    }

    public void ShowSales(IReadOnlyList<FlashSalesItemState> slots, Func<string, int> price)
    {
        ArgumentNullException.ThrowIfNull(slots);
        ArgumentNullException.ThrowIfNull(price);
        // Must be read before SetActive, or the change could no longer be detected.
        bool wasShown = ActiveSelf;
        var controller = _controller;
        // SetActive can trigger OnEnable, which calls BuildUI on the bound controller. Clearing
        // the field meanwhile keeps showing the section from starting another build inside this
        // one.
        _controller = null;
        SetActive(true);
        _controller = controller;
        if (!wasShown) ShownChanged?.Invoke();
        _buttonText.Text = FlashSalesController.RefreshPrice.ToString(System.Globalization.CultureInfo.InvariantCulture);
        for (int i = 0; i < _items.Count; i++)
        {
            var view = _items[i];
            // Views past the end of the list are hidden, and states beyond the sixth are ignored.
            bool used = i < slots.Count;
            view.SetActive(used);
            if (!used) continue;
            var slot = slots[i];
            string itemId = slot.ItemId ?? "";
            view.Setup(itemId, price(itemId), _itemSprite(itemId), slot.GetWithAd);
            view.SetIconState(slot.IsSoldOut);
            // The loop variable is shared by all the lambdas, so without this copy each Buy would
            // receive the loop's final value, 6.
            int index = i;
            // The same views are filled again on each call, so old listeners are removed first;
            // otherwise one press would act several times, or for an earlier item. An ad slot
            // reports its item id, a gem slot its position.
            view.Button.OnClick.RemoveAllListeners();
            if (slot.GetWithAd) view.Button.OnClick.AddListener(() => _controller?.ShowAdAndRewardPlayer(itemId));
            else view.Button.OnClick.AddListener(() => _controller?.Buy(index));
            view.IconButton.OnClick.RemoveAllListeners();
            // The popup is looked up at press time; if the lookup gives no InfoPopupView, the tap
            // does nothing.
            view.IconButton.OnClick.AddListener(() => (PopupViewModel.Find(nameof(InfoPopupView)) as InfoPopupView)?.ShowCanvasesForTaskItems(itemId, true));
        }
    }

    /// <summary>
    /// Changes only the look of the slot; the next ShowSales sets it again from the slot state
    /// passed in.
    /// </summary>
    public void MarkSoldOut(int index)
    {
        if (index >= 0 && index < _items.Count) _items[index].SetIconState(true);
    }

    /// <summary>
    /// Null also when the slot or a parent is inactive, so callers get an icon only if it is on
    /// screen in the active tree.
    /// </summary>
    public Image? SlotIcon(int index) => index >= 0 && index < _items.Count && _items[index].ActiveInHierarchy ? _items[index].Icon : null;

    public void SetTimeLeft(string text) => _timerText.Text = text;

    /// <summary>
    /// ShowSales does not restore the scale, so GrowSlots has to follow or the new set stays
    /// invisible.
    /// </summary>
    public void ShrinkSlots(float seconds)
    {
        foreach (var item in _items) item.ScaleOut(seconds);
    }

    public void GrowSlots(float seconds)
    {
        foreach (var item in _items) item.ScaleIn(seconds);
    }

    public void LockRefresh(float seconds) => Lock(_button, seconds);

    public void LockRefreshWithAd(float seconds) => Lock(_refreshWithAd, seconds);

    private void Lock(Button button, float seconds)
    {
        button.Interactable = false;
        // The delay is given this view's Lifetime, tying the pending unlock to the view.
        Core.Scheduling.AsyncProcessor.I?.Delay(seconds, () => button.Interactable = true, Lifetime);
    }
}
