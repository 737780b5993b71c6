/*
 * Shows the bank's fill on a slider and starts the purchase that empties it. The controller calls
 * Show with the limits and the current count; a queued call stops after the base call, and the
 * later one fills in the slider, the button and the delayed count. The count runs from the global
 * previous count to the live one, then stores the live one as previous, so the same gain is not
 * played again. Buy only fires a signal: the gems are paid and the bank emptied through the
 * controller's purchase hooks.
 */
using System.Globalization;
using System.Numerics;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Payouts;
using Hearthmerge.Game.Core.Scheduling;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Core.Utilities;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Offers.Shop;

namespace Hearthmerge.Game.Offers.PiggyBank;

/// <summary>
/// The piggy popup: how full the bank is, counting up from the count before the latest gain, and the take
/// button, which asks the store for the bank once it holds 150 gems. What the take pays is the bank's own count.
/// </summary>
public sealed class PiggyBankPopup : PopupViewBase
{
    public const float CountDelay = 1f;
    public const float CountDuration = 0.5f;
    public const float InfoDelay = 0.2f;

    private readonly Slider _slider;
    private readonly Button _closeBtn;
    private readonly Button _infoBtn;
    private readonly TextLabel _curGemsText;
    /// <summary>
    /// Parent of each show's count, ended in OnDestroy so that no delayed step writes to a
    /// destroyed popup.
    /// </summary>
    private readonly Engine.Core.Lifetime _countOwner = new("piggy count");
    private Engine.Core.Lifetime? _count;
    /// <summary>
    /// The count given by the latest Show that was not queued; only the payout in Buy's signal uses
    /// it.
    /// </summary>
    private int _curGems;

    public PiggyBankPopup(PurchaseService purchases, SpriteLoader? sprites) : base(nameof(PiggyBankPopup))
    {
        ArgumentNullException.ThrowIfNull(purchases);
        Stretch();
        Add(OffersLook.Box("Shade", OffersLook.Shade, Vector2.Zero)).Stretch();
        var panel = Add(OffersLook.Box("Panel", OffersLook.Panel, new Vector2(860, 900)));
        panel.RaycastTarget = true;
        panel.Add(OffersLook.Box("Ribbon", OffersLook.Gold, new Vector2(860, 150))).Position = new Vector2(0, -375);
        panel.Add(OffersLook.Label("Title", "Piggy Bank", 72, OffersLook.PanelDark, new Vector2(700, 110))).Position = new Vector2(0, -375);
        var icon = panel.Add(new Image(OffersLook.Square, "Piggy") { Size = new Vector2(230, 230), PreserveAspect = true });
        icon.Position = new Vector2(0, -175);
        if (sprites != null) icon.Sprite = sprites.Load(PiggyBankBadge.Icon);
        // The 150 here is plain text, while the marks and the button read GlobalProperties, so the
        // two must change together.
        panel.Add(OffersLook.Label("Text", "Every order you finish drops gems in.\nTake them all from 150 gems!", 38,
            OffersLook.PanelDark, new Vector2(760, 110))).Position = new Vector2(0, 5);

        _slider = panel.Add(new Slider("Slider") { Size = new Vector2(700, 64), Min = 0f, Max = 1f });
        _slider.Position = new Vector2(0, 130);
        _slider.Add(OffersLook.Box("Back", new Color(120, 92, 70), Vector2.Zero)).Stretch();
        _slider.Fill = _slider.Add(OffersLook.Box("Fill", new Color(90, 170, 240), Vector2.Zero));
        // The slider only displays the fill; the player cannot drag it.
        _slider.RaycastTarget = false;
        var mid = _slider.Add(OffersLook.Box("Mid", OffersLook.PanelDark, new Vector2(6, 80)));
        // The cast comes before the division: 150 of 300 gives 0.5, where whole-number division
        // would give 0 and put the mark at the left end.
        mid.AnchorMin = mid.AnchorMax = new Vector2((float)GlobalProperties.PiggyBankMidGems / GlobalProperties.PiggyBankMaxGems, 0.5f);
        _curGemsText = _slider.Add(OffersLook.Label("Count", "", 40, Color.White, new Vector2(700, 64)));
        _curGemsText.Stretch();
        if (sprites != null) _curGemsText.SpriteResolver = name => name == "Gem" ? sprites.Load(GlobalConstants.Sprites.GEM) : null;
        AddMark(mid, GlobalProperties.PiggyBankMidGems);
        // A bare node with nothing to draw, there to hold the maximum's label at the slider's
        // right end.
        var end = _slider.Add(new Engine.Nodes.Node("End") { Size = new Vector2(6, 80) });
        end.AnchorMin = end.AnchorMax = new Vector2(1f, 0.5f);
        AddMark(end, GlobalProperties.PiggyBankMaxGems);

        _buyBtn = panel.Add(new IAPButton(purchases, MarketProductKeys.piggy_bank, new Vector2(480, 130), customPayout: true));
        _buyBtn.Position = new Vector2(0, 320);
        _infoBtn = panel.Add(OffersLook.TextButton("Info", "?", OffersLook.Section, new Vector2(100, 100), out _));
        _infoBtn.AnchorMin = _infoBtn.AnchorMax = new Vector2(0f, 0f);
        _infoBtn.Position = new Vector2(60, 60);
        _closeBtn = panel.Add(OffersLook.TextButton("Close", "X", OffersLook.Close, new Vector2(100, 100), out _));
        _closeBtn.AnchorMin = _closeBtn.AnchorMax = new Vector2(1f, 0f);
        _closeBtn.Position = new Vector2(-60, 60);
        SetActive(false);
    }

    private readonly IAPButton _buyBtn;

    public IAPButton BuyButton => _buyBtn;
    public Button CloseButton => _closeBtn;
    public Button InfoButton => _infoBtn;
    public string CountText => _curGemsText.Text;
    public float SliderValue => _slider.Value;

    public override void Initialize()
    {
        PopupViewModel.Register(this);
        _closeBtn.OnClick.RemoveAllListeners();
        _closeBtn.OnClick.AddListener(Hide);
        _infoBtn.OnClick.RemoveAllListeners();
        _infoBtn.OnClick.AddListener(ShowInfo);
    }

    protected override void OnDestroy() => _countOwner.End();

    /// <summary>Queued at order 8; the set-up runs again when its turn comes, with the counts of that moment.</summary>
    public override void Show(IPopUpSetting setting)
    {
        ArgumentNullException.ThrowIfNull(setting);
        if (MainScreenLookup.Find(ViewModel) is { } main)
        {
            // Made once and reused. Children[^1] is the panel, the last child added to the root,
            // so later additions belong inside the panel.
            OnShowTransitionAnimation ??= new PopupShowTransition(this, main.CustomEase, Children[^1]);
            OnHideTransitionAnimation ??= new PopupHideTransition(this, main.CustomCloseEase, Children[^1]);
        }
        // Read before the base call, because the setting can be changed and the same object may
        // come back when its turn arrives.
        bool queued = setting.AddToQueue;
        base.Show(setting);
        if (queued || setting is not PiggyBankPopupSettings piggy) return;
        _curGems = piggy.CurGems;
        // After a gain from 40 to 44 the popup opens at 40, waits a second and counts to 44 in
        // half a second. Previous then becomes 44, so the next opening starts there.
        int previous = GlobalProperties.PiggyBankPreviousGems.Value;
        SetCount(previous, piggy.MaxGems);
        // At 149 the button is off, at 150 it is on. This follows the setting's count; the bank
        // checks its own again at the grant.
        _buyBtn.Interactable = piggy.CurGems >= piggy.MidGems;
        // Show runs many times, and without the clearing one click would call Buy once for each
        // earlier show.
        _buyBtn.OnClick.RemoveAllListeners();
        _buyBtn.OnClick.AddListener(Buy);

        _count?.End();
        _count = _countOwner.CreateChild("count");
        // A local copy, so the delayed step stays bound to this show's lifetime even after a later
        // Show replaces _count.
        var owner = _count;
        AsyncProcessor.I?.Delay(CountDelay, () =>
        {
            // Read after the delay and not from the setting, so a gain or a take during that
            // second is included.
            int to = GlobalProperties.PiggyBankGems.Value;
            AsyncProcessor.I?.CountInt(previous, to, CountDuration, n => SetCount(n, piggy.MaxGems),
                () => GlobalProperties.PiggyBankPreviousGems.Value = GlobalProperties.PiggyBankGems.Value, owner);
        }, owner);
    }

    public void ShowInfo()
    {
        // This popup starts to close first, and the info popup follows 0.2 seconds later.
        Hide();
        AsyncProcessor.I?.Delay(InfoDelay, () => (PopupViewModel.Find(nameof(PiggyBankInfoPopup)) as PiggyBankInfoPopup)?.Show(), Lifetime);
    }

    /// <summary>The take: the store is asked for the bank, whose own count is what the grant pays.</summary>
    public void Buy()
    {
        // This amount can lag behind the bank if an order pays in while the popup is open. The
        // controller registers Bank.TakePayouts as the payout source, which reads the count
        // afresh.
        var payout = new Payout { PayoutType = PayoutType.Gem, Amount = _curGems };
        Signal.Fire(new PiggyBankButtonSignal(_buyBtn.Name, MarketProductKeys.piggy_bank, [payout], this));
        // Closes without waiting for the store's answer; the bank keeps its gems until the
        // controller hears of a successful purchase.
        Hide();
    }

    private static void AddMark(Engine.Nodes.Node at, int gems)
    {
        var label = at.Add(OffersLook.Label("Mark", gems.ToString(CultureInfo.InvariantCulture), 30, OffersLook.PanelDark, new Vector2(120, 40)));
        label.AnchorMin = label.AnchorMax = new Vector2(0.5f, 1f);
        label.Position = new Vector2(0, 24);
    }

    private void SetCount(int gems, int maxGems)
    {
        _curGemsText.Text = GlobalConstants.SpriteText.GEM + " " + gems.ToString(CultureInfo.InvariantCulture);
        // The slider runs from 0 to 1, so 75 of 300 gives 0.25. A maximum of zero shows an empty
        // bar instead of dividing by it.
        _slider.Value = maxGems > 0 ? (float)gems / maxGems : 0f;
    }
}
