/*
 * Draws the chain offer as a popup and plays its animations, while the rules and the saved
 * progress stay with the controller given to Bind. Initialize registers the view so that the
 * controller can find and bind it; Show then fills the cards, queues the popup and spawns them one
 * by one. A press goes to the controller or the purchase service, and the answer comes back as an
 * event: a free card moves on after CardTaken, a paid one after PaidCardConfirmed. Both ways end
 * in MoveCardToEnd.
 */
using System.Collections;
using System.Numerics;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Routines;
using Hearthmerge.Engine.Tweens;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.Scheduling;
using Hearthmerge.Game.Core.Utilities;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Offers.Content;
using Hearthmerge.Game.Offers.Shop;

namespace Hearthmerge.Game.Offers.ChainOffers;

/// <summary>
/// The chain offer's popup: its title, the time left and a row of three cards from the current one on. A
/// taken card slides out and the row moves up; when every card is taken the completion panel shows.
/// </summary>
public sealed class ChainOffersView : PopupViewBase
{
    public const int Order = 0;
    public const float SpawnGap = 0.2f;
    public const float TakenWait = 1f;
    private const float CardSpacing = 290f;

    private readonly PurchaseService _purchases;
    private readonly SpriteLoader? _sprites;
    private readonly Image _panel;
    private readonly Image _titleBackground;
    private readonly TextLabel _title;
    private readonly TextLabel _description;
    private readonly TextLabel _timerText;
    private readonly Engine.Nodes.Node _row;
    private readonly Engine.Nodes.Node _congradulationsPopup;
    private readonly Button _closeButton;
    private readonly Button _closeButton2;
    /// <summary>
    /// Null until Bind; the parameterless Show, SetupCards and the card presses do nothing while it
    /// is.
    /// </summary>
    private ChainOfferController? _chainOfferController;

    public ChainOffersView(PurchaseService purchases, ItemsCatalog itemsCatalog, SpriteLoader? sprites) : base(nameof(ChainOffersView))
    {
        _purchases = purchases ?? throw new ArgumentNullException(nameof(purchases));
        _sprites = sprites;
        Stretch();
        Add(OffersLook.Box("Shade", OffersLook.Shade, Vector2.Zero)).Stretch();
        _panel = Add(OffersLook.Box("Panel", OffersLook.Panel, new Vector2(960, 1000)));
        _panel.RaycastTarget = true;
        _titleBackground = _panel.Add(OffersLook.Box("TitleBackground", OffersLook.Gold, new Vector2(820, 150)));
        _titleBackground.Position = new Vector2(0, -420);
        _title = _titleBackground.Add(OffersLook.Label("Title", "", 70, Color.White, new Vector2(760, 120)));
        _title.Stretch();
        _title.OutlineWidth = 4f;
        _timerText = _panel.Add(OffersLook.Label("Timer", "", 44, OffersLook.Sale, new Vector2(600, 60)));
        _timerText.Position = new Vector2(0, -300);
        _description = _panel.Add(OffersLook.Label("Description", "Take the cards in order: each one opens the next.", 36,
            OffersLook.PanelDark, new Vector2(860, 60)));
        _description.Position = new Vector2(0, -235);
        _row = _panel.Add(new Engine.Nodes.Node("Row") { Size = new Vector2(900, CardOfferView.CardSize.Y) });
        _row.Position = new Vector2(0, 60);
        for (int i = 0; i < 3; i++)
        {
            var card = _row.Add(new CardOfferView(purchases, itemsCatalog, sprites, i));
            card.Position = SlotPosition(i);
            Cards.Add(card);
        }
        _congradulationsPopup = _panel.Add(new Engine.Nodes.Node("Completed") { Size = new Vector2(860, 700) });
        _congradulationsPopup.Add(OffersLook.Label("Well done", "Well done!", 80, OffersLook.PanelDark, new Vector2(800, 120))).Position = new Vector2(0, -120);
        _congradulationsPopup.Add(OffersLook.Label("Text", "You took every card of this offer.\nA new one comes soon.", 44,
            OffersLook.PanelDark, new Vector2(800, 140))).Position = new Vector2(0, 40);
        _congradulationsPopup.SetActive(false);
        _closeButton = _panel.Add(OffersLook.TextButton("Close", "X", OffersLook.Close, new Vector2(100, 100), out _));
        _closeButton.AnchorMin = _closeButton.AnchorMax = new Vector2(1f, 0f);
        _closeButton.Position = new Vector2(-60, 60);
        _closeButton2 = _panel.Add(OffersLook.TextButton("Close2", "Close", OffersLook.Close, new Vector2(260, 100), out _));
        _closeButton2.AnchorMin = _closeButton2.AnchorMax = new Vector2(0.5f, 1f);
        _closeButton2.Position = new Vector2(0, -80);
        SetActive(false);
    }

    /// <summary>
    /// Kept in screen order, left to right; each take rotates the same three views.
    /// </summary>
    public List<CardOfferView> Cards { get; } = new();
    public string TimerText => _timerText.Text;
    public string Title => _title.Text;
    public bool IsCompletionShown => _congradulationsPopup.ActiveSelf;
    public Button CloseButton => _closeButton;

    public override void Initialize()
    {
        PopupViewModel.Register(this);
        foreach (var card in Cards) card.SetSignal(Signal);
        // Clearing first leaves one Hide if this runs again. Unlike the X, this button stays
        // hooked up during the animations.
        _closeButton2.OnClick.RemoveAllListeners();
        _closeButton2.OnClick.AddListener(Hide);
        AddListenerToExitButton();
    }

    /// <summary>The scene's controller drives the popup; it shows its state and forwards the presses.</summary>
    public void Bind(ChainOfferController controller)
    {
        // The controller looks its views up afresh at each game start and can bind the same view
        // again; dropping the old handlers first keeps each event handled once.
        if (_chainOfferController != null)
        {
            _chainOfferController.CardTaken -= OnCardTaken;
            _chainOfferController.PaidCardConfirmed -= OnPaidCardConfirmed;
            _chainOfferController.TimeLeft -= OnTimeLeft;
        }
        _chainOfferController = controller;
        controller.CardTaken += OnCardTaken;
        controller.PaidCardConfirmed += OnPaidCardConfirmed;
        controller.TimeLeft += OnTimeLeft;
    }

    protected override void OnDestroy()
    {
        if (_chainOfferController == null) return;
        _chainOfferController.CardTaken -= OnCardTaken;
        _chainOfferController.PaidCardConfirmed -= OnPaidCardConfirmed;
        _chainOfferController.TimeLeft -= OnTimeLeft;
    }

    /// <summary>Queued at order 0; the cards spawn one after another.</summary>
    public override void Show()
    {
        if (_chainOfferController is not { } c) return;
        if (MainScreenLookup.Find(ViewModel) is { } main)
        {
            OnShowTransitionAnimation = new PopupShowTransition(this, main.CustomEase, _panel);
            OnHideTransitionAnimation = new PopupHideTransition(this, main.CustomCloseEase, _panel);
        }
        _title.Text = c.GetTitleOffer();
        var back = c.GetBackgroundColor();
        _panel.Color = new Color((byte)back.R, (byte)back.G, (byte)back.B, (byte)back.A);
        if (_sprites != null && _sprites.TryLoad(c.GetTitleBackground(), out var ribbon)) _titleBackground.Sprite = ribbon;
        var outline = c.GetTitleMatterialColor();
        // The outline channels are fractions of 1, cut down to whole bytes: 0.5 gives 127.5 and is
        // stored as 127. The background's channels above are already on the byte scale.
        _title.OutlineColor = new Color((byte)(outline.R * 255), (byte)(outline.G * 255), (byte)(outline.B * 255), (byte)(outline.A * 255));
        SetupCards(false);
        // The cards stay at zero size until SpawnCards reaches them, and the X does nothing until
        // a card's spawn animation hooks it up again.
        SetCardsScaleToZero();
        RemoveAllListenersFromExitButton();
        Show(new QueuePopupSettings(true, Order));
        AsyncProcessor.I?.Start(SpawnCards(), Lifetime);
    }

    /// <summary>At its turn in the queue an offer that is over by then (or every card taken) shows only what is left.</summary>
    public override void Show(IPopUpSetting setting)
    {
        ArgumentNullException.ThrowIfNull(setting);
        // Only a show with AddToQueue false is tested. A new offer calls Show before its timer
        // starts, so IsRunning is still false while queueing and a test there would drop it. A
        // finished row passes although the offer has stopped, because the completion panel is
        // still to be seen.
        if (!setting.AddToQueue && _chainOfferController is { IsRunning: false, AllCardsTaken: false }) return;
        base.Show(setting);
    }

    public override void Hide()
    {
        base.Hide();
        SetCardsScaleToZero();
    }

    /// <summary>
    /// Close2 stays active on the panel and is the way out once the X is hidden. The controller
    /// also calls this at a game start that finds every card taken.
    /// </summary>
    public void ShowCongradulationsPopup()
    {
        _timerText.SetActive(false);
        _titleBackground.SetActive(false);
        _description.SetActive(false);
        _closeButton.SetActive(false);
        _row.SetActive(false);
        _congradulationsPopup.SetActive(true);
    }

    public void AddListenerToExitButton()
    {
        // Each spawning card is handed this method, so the old listener is removed first and one
        // Hide remains.
        _closeButton.OnClick.RemoveAllListeners();
        _closeButton.OnClick.AddListener(Hide);
    }

    public void RemoveAllListenersFromExitButton() => _closeButton.OnClick.RemoveAllListeners();

    public void SetCardsScaleToZero()
    {
        foreach (var card in Cards) card.Scale = Vector2.Zero;
    }

    /// <summary>Fills the three views from the current card on; views past the end of the list go transparent.</summary>
    public void SetupCards(bool playLockAnimation)
    {
        if (_chainOfferController is not { } c) return;
        // Ids run on from the current card: with 5 cards and index 3 the views get 3, 4 and 5;
        // CardAt(5) is null, so the third is hidden. Only id 3 is set up as current.
        int first = c.ChainOfferData.CurrentCardIndex;
        for (int i = 0; i < Cards.Count; i++)
        {
            var view = Cards[i];
            view.Id = first + i;
            if (c.CardAt(view.Id) is not { } card)
            {
                view.HideButNotDisable();
                continue;
            }
            bool current = view.Id == first;
            view.Setup(card, current, playLockAnimation, () => TakeFree(view), () => BuyPaid(view));
        }
    }

    /// <summary>The row after a take: the taken view goes to the end and the row is filled again from the new current card.</summary>
    public void MoveCardToEnd()
    {
        // Runs after the slide out, when the controller's index is already one further. Views A,
        // B, C become B, C, A: B goes to x -290, C to 0, and A is put at 290 outright.
        var moved = Cards[0];
        Cards.RemoveAt(0);
        Cards.Add(moved);
        moved.SetAsLastSibling();
        for (int i = 0; i < Cards.Count; i++) Cards[i].MoveTo(SlotPosition(i), CardOfferView.CardSpawnDuration);
        moved.Position = SlotPosition(Cards.Count - 1);
        moved.ResetButtonsAndSprites();
        SetupCards(true);
        moved.SetAnimationSpawn(AddListenerToExitButton);
        if (_chainOfferController is { AllCardsTaken: true }) ShowCongradulationsPopup();
    }

    private static Vector2 SlotPosition(int i) => new((i - 1) * CardSpacing, 0);

    private IEnumerator SpawnCards()
    {
        // Copied because MoveCardToEnd may reorder Cards between two waits, and changing a list
        // during its foreach throws. The cards start at about 0, 0.2 and 0.4 seconds.
        foreach (var card in Cards.ToList())
        {
            card.SetAnimationSpawn(AddListenerToExitButton);
            yield return Wait.Seconds(SpawnGap);
        }
    }

    private void TakeFree(CardOfferView view)
    {
        if (!view.IsFirst || _chainOfferController == null) return;
        _chainOfferController.TakeFree();
    }

    private void BuyPaid(CardOfferView view)
    {
        // Comparing with true also stops the purchase when no controller is bound.
        if (!view.IsFirst || _chainOfferController?.CanBuyCurrent(view.Product) != true) return;
        _purchases.Buy(view.Product, showAnimation: false);
    }

    private void OnCardTaken(Card card, bool paid)
    {
        // The controller has already advanced its index, but Cards has not rotated yet, so its
        // first view is still the taken card. Its buttons go at once to stop a second press during
        // the wait.
        var view = Cards[0];
        view.DisableButtons();
        // A paid card waits here until the player confirms its result popup; OnPaidCardConfirmed
        // then plays the rest.
        if (paid) return;
        RemoveAllListenersFromExitButton();
        view.FloatRewards(Signal);
        view.SetButtonsAndSprites();
        AsyncProcessor.I?.Delay(TakenWait, () => StartTransportOfCardToEnd(view), Lifetime);
    }

    private void OnPaidCardConfirmed(Card card)
    {
        // A card can be confirmed while this popup is closed. The take is already saved by then,
        // and the next Show fills the row from the new index, so there is nothing to animate.
        if (!ActiveSelf) return;
        var view = Cards[0];
        RemoveAllListenersFromExitButton();
        view.FloatRewards(Signal);
        view.SetButtonsAndSprites();
        AsyncProcessor.I?.Delay(TakenWait, () => StartTransportOfCardToEnd(view), Lifetime);
    }

    private void StartTransportOfCardToEnd(CardOfferView view) => view.AnimationDeSpawn(MoveCardToEnd);

    private void OnTimeLeft(string text) => _timerText.Text = text;
}
