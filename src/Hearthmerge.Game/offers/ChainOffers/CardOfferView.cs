/*
 * Builds its widgets once and refills them for whichever card the slot is given. Setup fills the
 * rewards, stores the two take callbacks and chooses between the take button and the lock, while
 * HideButNotDisable blanks the slot. When a card is taken, SetButtonsAndSprites cuts the callbacks
 * and plays the check mark, and ResetButtonsAndSprites restores the scales and the lock so that
 * the view can serve again. The block button's active state doubles as the locked flag, and the
 * bus from SetSignal must be in place before a tap on a locked card can float its message.
 */
using System.Globalization;
using System.Numerics;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Tweens;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Payouts;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Core.Utilities;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Offers.Badges;
using Hearthmerge.Game.Offers.Content;
using Hearthmerge.Game.Offers.Shop;

namespace Hearthmerge.Game.Offers.ChainOffers;

/// <summary>
/// One card of the chain offer's row: its rewards, and either its take button (free or paid) when it is the
/// current card, or a lock that floats a message when it is tapped. Past the end of the list it is transparent.
/// </summary>
public sealed class CardOfferView : Engine.Nodes.Node
{
    public const string UnlockCard = "Complete previous steps to unlock.";
    public const float CardSpawnDuration = 0.3f;
    public const float CardCheckmarkDuration = 0.1f;
    public const float AnimationDelay = 0.1f;
    public const float UnlockDelay = 0.4f;
    public const float LockDrop = 30f;
    public const float LockDuration = 0.5f;
    public const float FloatRise = 60f;
    public const int Slots = 4;
    public static readonly Vector2 CardSize = new(270, 470);

    private readonly SpriteLoader? _sprites;
    private readonly ItemsCatalog _itemsCatalog;
    private readonly Image _background;
    private readonly List<(Image Image, TextLabel Text)> _slots = new();
    private readonly Button _freeButton;
    private readonly Button _buttonBlock;
    private readonly Image _lock;
    private readonly Image _checkMark;
    private readonly ShineEffect _shine;
    private readonly Image _veil;
    private readonly Vector2 _originalLockPossition = new(0, 20);
    /// <summary>
    /// Set by a tap on the lock and cleared only by the floating text's callback, so quick taps do
    /// not pile up messages.
    /// </summary>
    private bool _isPlayingFloatingTextAnimation;
    /// <summary>
    /// Both callbacks are null before Setup, on a blank card and once the card is taken; a click
    /// then does nothing.
    /// </summary>
    private Action? _onFree;
    private Action? _onPaid;

    public CardOfferView(PurchaseService purchases, ItemsCatalog itemsCatalog, SpriteLoader? sprites, int slot) : base("Card" + slot)
    {
        ArgumentNullException.ThrowIfNull(purchases);
        _itemsCatalog = itemsCatalog ?? throw new ArgumentNullException(nameof(itemsCatalog));
        _sprites = sprites;
        Size = CardSize;
        _background = Add(OffersLook.Box("Background", OffersLook.Card, Vector2.Zero));
        _background.Stretch();
        _background.ClipChildren = true;
        _shine = _background.Add(new ShineEffect());
        for (int i = 0; i < Slots; i++)
        {
            var image = Add(new Image(OffersLook.Square, "Reward" + i) { Size = new Vector2(96, 96), PreserveAspect = true, RaycastTarget = false });
            // Two columns by two rows: slots 0 to 3 land at (-62, -150), (62, -150), (-62, 0) and
            // (62, 0).
            image.Position = new Vector2(i % 2 == 0 ? -62 : 62, -150 + i / 2 * 150);
            var text = image.Add(OffersLook.Label("Amount", "", 34, OffersLook.PanelDark, new Vector2(120, 40)));
            text.AnchorMin = text.AnchorMax = new Vector2(0.5f, 1f);
            text.Position = new Vector2(0, 18);
            image.SetActive(false);
            _slots.Add((image, text));
        }
        _freeButton = Add(OffersLook.TextButton("FreeButton", "Free", OffersLook.Buy, new Vector2(220, 100), out _));
        _freeButton.Position = new Vector2(0, 170);
        // The product given here only holds until Setup puts a paid card's own product on the
        // button.
        _rmButton = Add(new IAPButton(purchases, MarketProductKeys.No_offers, new Vector2(220, 100), customPayout: true));
        _rmButton.Position = new Vector2(0, 170);
        _buttonBlock = Add(new Button("Block") { Size = CardSize });
        _veil = _buttonBlock.Add(OffersLook.Box("Veil", new Color(60, 44, 36, 110), Vector2.Zero));
        _veil.Stretch();
        _lock = _buttonBlock.Add(new Image(OffersLook.Square, "Lock") { Size = new Vector2(130, 130), PreserveAspect = true, RaycastTarget = false });
        _lock.Position = _originalLockPossition;
        if (sprites != null) _lock.Sprite = sprites.Load("badges_13");
        _checkMark = Add(new Image(OffersLook.Square, "CheckMark") { Size = new Vector2(170, 170), PreserveAspect = true, RaycastTarget = false });
        if (sprites != null) _checkMark.Sprite = sprites.Load("badges_14");
        _checkMark.SetActive(false);
        // These listeners are added once and read the callback fields at click time, so Setup only
        // has to swap the fields.
        _freeButton.OnClick.AddListener(() => _onFree?.Invoke());
        _rmButton.OnClick.AddListener(() => _onPaid?.Invoke());
    }

    private readonly IAPButton _rmButton;

    public int Id { get; set; }
    public PaymentType PaymentType { get; private set; }
    public MarketProductKeys Product { get; private set; }
    public bool IsFirst { get; set; }
    public bool IsShownCard { get; private set; }
    public Button FreeButton => _freeButton;
    public IAPButton PaidButton => _rmButton;
    public Button BlockButton => _buttonBlock;
    public bool IsLocked => _buttonBlock.ActiveSelf;
    public IReadOnlyList<string> SlotTexts => _slots.Where(s => s.Image.ActiveSelf).Select(s => s.Text.Text).ToList();

    /// <summary>Filled from the first slot on: energy, gems and coins first, then the items.</summary>
    public void SetRewardItems(List<Rewards> rewards, string energy, string gems, string tokens)
    {
        // The slots are all emptied first, since the new card may fill fewer of them than the last
        // one did.
        foreach (var (image, text) in _slots)
        {
            text.Text = "";
            image.SetActive(false);
        }
        int next = 0;
        void Fill(string sprite, string amount)
        {
            // Rewards past the fourth slot are not drawn: with energy, gems, coins and two items,
            // the second item has no picture.
            if (next >= _slots.Count) return;
            var (image, text) = _slots[next++];
            image.SetActive(true);
            if (_sprites != null) image.Sprite = _sprites.Load(sprite);
            text.Text = "x" + amount;
        }
        // An empty or null amount takes no slot, so the next reward moves up: gems "50" and one
        // item "2" give "x50" and "x2" in slots 0 and 1.
        if (!string.IsNullOrEmpty(energy)) Fill(GlobalConstants.Sprites.ENERGY, energy);
        if (!string.IsNullOrEmpty(gems)) Fill(GlobalConstants.Sprites.GEM, gems);
        if (!string.IsNullOrEmpty(tokens)) Fill(GlobalConstants.Sprites.COIN, tokens);
        foreach (var reward in rewards) Fill(_itemsCatalog.GetSpriteByItemID(reward.RewardId) ?? "default", reward.RewardAmount);
    }

    public void SetBackgroundSprite(string spritePath)
    {
        // When the art cannot be loaded, the card keeps the background it already has.
        if (_sprites == null || !_sprites.TryLoad(spritePath, out var sprite)) return;
        _background.Sprite = sprite;
        // The veil takes the card's own shape, so a locked card keeps its rounded corners.
        _veil.Sprite = sprite;
    }

    /// <summary>Shows <paramref name="card"/>; the current one can be taken, the ones after it are locked.</summary>
    public void Setup(Card card, bool current, bool playLockAnimation, Action onFree, Action onPaid)
    {
        IsShownCard = true;
        // Undoes HideButNotDisable, in case the slot was blank before.
        Alpha = 1f;
        Interactable = true;
        PaymentType = card.PaymentType;
        Product = card.Product;
        IsFirst = current;
        SetRewardItems(card.RewardItemIds, card.Energy, card.Gems, card.Tokens);
        SetBackgroundSprite(card.CardsBackgroundSprite);
        _onFree = onFree;
        _onPaid = onPaid;
        bool free = PaymentType == PaymentType.Free;
        _freeButton.SetActive(free);
        _rmButton.SetActive(!free);
        _freeButton.Interactable = _rmButton.Interactable = true;
        if (!free) _rmButton.SetProduct(Product);
        // Repeated setups must not stack LockedButtons. It also leaves the current card's block
        // without a listener, so taps during the unlock delay float no message.
        _buttonBlock.OnClick.RemoveAllListeners();
        if (current)
        {
            // The animation needs a lock that is still up. The block then stays over the card for
            // 0.9 seconds, the 0.4 delay plus the 0.5 drop, before the card can be taken.
            if (playLockAnimation && IsLocked) AsyncProcessorDelay(UnlockDelay, StartShineAndUnlockLock);
            else _buttonBlock.SetActive(false);
            return;
        }
        // An unlock still running would go on moving and fading the lock after the values set
        // below.
        _lock.KillTweens();
        _lock.Position = _originalLockPossition;
        _lock.Alpha = 1f;
        _buttonBlock.SetActive(true);
        _buttonBlock.OnClick.AddListener(LockedButtons);
    }

    /// <summary>Past the end of the list: transparent, keeping its place in the row.</summary>
    public void HideButNotDisable()
    {
        IsShownCard = false;
        Alpha = 0f;
        Interactable = false;
        _onFree = _onPaid = null;
    }

    /// <summary>The taken card's buttons stop answering at once, whatever the animation still does.</summary>
    public void DisableButtons()
    {
        // Dropping the callbacks as well as the interaction means that even a click still
        // delivered takes nothing a second time.
        _onFree = _onPaid = null;
        _freeButton.Interactable = _rmButton.Interactable = false;
    }

    public void SetAnimationSpawn(Action? onDone)
    {
        // The taken sequence leaves both buttons at scale 0, so they are restored here while the
        // card itself grows from 0. onDone comes after 0.4 seconds, delay included.
        _freeButton.Scale = _rmButton.Scale = Vector2.One;
        Scale = Vector2.Zero;
        this.ScaleTo(1f, CardSpawnDuration).SetDelay(AnimationDelay).SetRealTime().SetEase(Ease.InSine)
            .OnComplete(() => onDone?.Invoke());
    }

    /// <summary>
    /// Leaves the card at scale 0; SetAnimationSpawn is what brings it back to full size.
    /// </summary>
    public void AnimationDeSpawn(Action? onDone) =>
        this.ScaleTo(0f, CardSpawnDuration).SetDelay(AnimationDelay).SetRealTime().SetEase(Ease.InSine).OnComplete(() => onDone?.Invoke());

    /// <summary>The taken sequence: buttons shrink away, the check mark pops, then settles.</summary>
    public void SetButtonsAndSprites(Action? onDone = null)
    {
        DisableButtons();
        _freeButton.ScaleTo(0f, CardCheckmarkDuration).SetDelay(AnimationDelay).SetRealTime();
        // Both buttons shrink whichever one is shown, because the rest of the sequence hangs on
        // this tween alone. Three stages of 0.1 delay and 0.1 movement put onDone 0.6 seconds
        // after the start.
        _rmButton.ScaleTo(0f, CardCheckmarkDuration).SetDelay(AnimationDelay).SetRealTime().OnComplete(() =>
        {
            _checkMark.SetActive(true);
            _checkMark.Scale = Vector2.Zero;
            _checkMark.ScaleTo(1.3f, CardCheckmarkDuration).SetDelay(AnimationDelay).SetRealTime().OnComplete(() =>
                _checkMark.ScaleTo(1f, CardCheckmarkDuration).SetDelay(AnimationDelay).SetRealTime().OnComplete(() => onDone?.Invoke()));
        });
    }

    /// <summary>
    /// Leaves the card locked, so a following Setup for the current card finds IsLocked true and
    /// can play the unlock animation.
    /// </summary>
    public void ResetButtonsAndSprites()
    {
        _freeButton.Scale = _rmButton.Scale = Vector2.One;
        _checkMark.SetActive(false);
        _lock.KillTweens();
        _lock.Position = _originalLockPossition;
        _lock.Alpha = 1f;
        _buttonBlock.SetActive(true);
    }

    /// <summary>Floats "+n" from every shown reward slot and empties them.</summary>
    public void FloatRewards(Engine.Signals.ISignalBus signal)
    {
        foreach (var (image, text) in _slots)
        {
            if (!image.ActiveSelf) continue;
            // Swaps the slot's own prefix for a plus sign: "x25" becomes "25" and floats as "+25".
            string amount = text.Text.StartsWith('x') ? text.Text[1..] : text.Text;
            signal.Fire(new FloatTextImageAnimationSignal(image, string.Format(CultureInfo.InvariantCulture, "+{0}", amount), image.CanvasCenter, null));
            // The text stays in the hidden slot, but SlotTexts skips it, and a second call floats
            // nothing until the slots are refilled.
            image.SetActive(false);
        }
    }

    public void StartShineAndUnlockLock()
    {
        // The fade and the drop last equally long, so the drop's completion can finish both. The
        // lock slides from y 20 to 50, then returns to its place at full alpha, ready for the next
        // locked card.
        _lock.FadeTo(0f, LockDuration);
        _lock.MoveTo(_originalLockPossition + new Vector2(0, LockDrop), LockDuration).OnComplete(() =>
        {
            _buttonBlock.SetActive(false);
            _lock.Position = _originalLockPossition;
            _lock.Alpha = 1f;
            _shine.Play();
        });
    }

    private void LockedButtons()
    {
        if (_isPlayingFloatingTextAnimation || _signalBus == null) return;
        _isPlayingFloatingTextAnimation = true;
        // Y grows downward here, so subtracting FloatRise makes the message rise by 60.
        var from = _buttonBlock.CanvasCenter;
        _signalBus.Fire(new FloatTextAnimationSignal(UnlockCard, from, from - new Vector2(0, FloatRise), () => _isPlayingFloatingTextAnimation = false));
    }

    /// <summary>
    /// Null until SetSignal is called; LockedButtons ignores taps until then.
    /// </summary>
    private Engine.Signals.ISignalBus? _signalBus;

    public void SetSignal(Engine.Signals.ISignalBus signal) => _signalBus = signal;

    private void AsyncProcessorDelay(float seconds, Action action) =>
        Core.Scheduling.AsyncProcessor.I?.Delay(seconds, action, Lifetime);
}
