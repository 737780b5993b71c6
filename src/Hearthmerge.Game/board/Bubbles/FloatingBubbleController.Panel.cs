using System.Globalization;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Tweens;
using Hearthmerge.Game.Board.InfoPanel;
using Hearthmerge.Game.Board.Popups;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Core.StandIns;
using Hearthmerge.Game.Core.Utilities;
using Hearthmerge.Game.Data.Content;

namespace Hearthmerge.Game.Board.Bubbles;

public sealed partial class FloatingBubbleController
{
    public const string HintText = "Break the bubble to get the item.";
    public const string FreeText = "FREE";
    public const string LevelText = "Level";
    public const string LevelFormat = "{0} {1}";
    public const string AdText = "Ad";
    public const float FreeTitleDelay = 1f;

    private static readonly Sprite PlainItem = Sprite.Solid("bubble item", new Color(255, 255, 255), new System.Numerics.Vector2(64, 64));

    private Action? _infoPanelTimer;

    /// <summary>The button whose title counts the selected bubble's time down.</summary>
    public InfoPanelButton? TimerButton { get; private set; }

    public void SelectItem(FloatingBubbleItemView bubble, bool addForce, bool playAnimation)
    {
        ArgumentNullException.ThrowIfNull(bubble);
        if (!_running || !_floatingBubbles.Contains(bubble) || bubble.State == null || !Rules.IsLive(bubble.State)) return;
        _selectedBubble = bubble;
        ShowInfoPopup(playAnimation);
        if (addForce && _floatingBubbleView != null)
        {
            var finger = _floatingBubbleView.ToContainer(_host.Pointer.PointerCanvasPosition);
            AddForce(bubble, BubblePushes.GetForce(finger, bubble.Position, _random));
        }
    }

    public void Deselect(bool playAnimation)
    {
        _selectedBubble = null;
        ShowInfoPopup(playAnimation);
    }

    /// <summary>Fills the panel for the selection, or hides it when there is none.</summary>
    public void ShowInfoPopup(bool playAnimation)
    {
        var panel = _floatingBubbleInfoPanelView;
        if (panel == null) return;
        var bubble = _selectedBubble;
        if (bubble?.State is not { } state || bubble.CatalogData is not { } entry)
        {
            _infoPanelTimer = null;
            TimerButton = null;
            panel.Hide(playAnimation);
            return;
        }

        panel.ResetActionButtons();
        panel.SetItemName(entry.DisplayName ?? "",
            string.Format(CultureInfo.InvariantCulture, LevelFormat, LevelText, entry.CustomData.Level));
        panel.SetInfoCloudText(HintText);
        panel.SetButtonIcon(bubble.Icon.Sprite);
        panel.IconButton.OnClick.RemoveAllListeners();
        string itemId = state.ItemId ?? "";
        string? category = entry.CustomData.Category;
        panel.IconButton.OnClick.AddListener(() => (PopupViewModel.Find(nameof(InfoPopupView)) as InfoPopupView)?.Show(itemId, category));
        panel.SetActiveSelectedPanel(true);
        panel.Show(playAnimation);

        var timer = ShowActions(panel, bubble, state);
        // While its ad plays the bubble cannot be broken another way.
        if (Rules.IsAdPending(state))
            foreach (var kind in panel.ShownButtons.ToList()) panel.SetButtonInteractable(kind, false);
        TimerButton = timer;
        timer.Title.SetActive(!(timer == panel.FreeButton && _isShowedTutorial));
        timer.Title.Text = TimeHelper.ToSingleTextFormat(Math.Max(0, state.RemainingTime(TimeHelper.CurrentTimeInSec())));
        timer.FitText();
        _infoPanelTimer = () => InfoPanelTimer(timer);
    }

    /// <summary>Refreshes the countdown on the panel; stops once nothing is selected.</summary>
    public void InfoPanelTimer(InfoPanelButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (_selectedBubble?.State is not { } state)
        {
            _infoPanelTimer = null;
            return;
        }
        button.Title.Text = TimeHelper.ToSingleTextFormat(Math.Max(0, state.RemainingTime(TimeHelper.CurrentTimeInSec())));
    }

    /// <summary>A press anywhere but on the panel or a bubble lets the selection go.</summary>
    public void OnMouseClick()
    {
        if (!_running || _selectedBubble == null) return;
        if (_isSelectedBubble && !_playerData.PlayerInfo.IsBubbleTutorialCompleted.Value) return;
        if (GlobalProperties.IsInShop || GlobalProperties.IsWatchingAd) return;
        var pointer = _host.Pointer.PointerCanvasPosition;
        if (_floatingBubbleInfoPanelView is { ActiveInHierarchy: true } panel && panel.IsMouseHover(pointer)) return;
        if (_floatingBubbles.Any(b => b.IsMouseHover(pointer))) return;
        Deselect(playAnimation: true);
    }

    public bool BreakBubbleFree(FloatingBubbleItemView bubble)
    {
        if (bubble.State is not { } state || !Rules.BreakFree(state)) return Refresh(bubble);
        BreakBubble(bubble);
        return true;
    }

    /// <summary>Short of gems nothing breaks and the shop is offered; the gem button stays off until the panel is shown again.</summary>
    public bool BreakBubbleGem(FloatingBubbleItemView bubble)
    {
        if (bubble.State is not { } state || !Rules.IsLive(state)) return Refresh(bubble);
        if (!Rules.BreakWithGems(state)) return false;
        BreakBubble(bubble);
        return true;
    }

    public bool BreakBubbleAd(FloatingBubbleItemView bubble)
    {
        if (bubble.State is not { } state) return false;
        if (!Rules.BreakWithAd(state, watched => BreakBubbleWithAd(bubble, state, watched))) return Refresh(bubble);
        return true;
    }

    /// <summary>
    /// The ad's answer. Watched: the rules have paid, and the bubble bursts if it is still on screen. Anything else:
    /// the bubble floats on and is selected again.
    /// </summary>
    public void BreakBubbleWithAd(FloatingBubbleItemView bubble, FloatingBubbleEntityState state, bool watched)
    {
        if (!_running) return;
        bool onScreen = ReferenceEquals(bubble.State, state) && _floatingBubbles.Contains(bubble);
        if (watched)
        {
            if (onScreen) BreakBubble(bubble);
            return;
        }
        if (!onScreen || !Rules.IsLive(state)) return;
        _selectedBubble = bubble;
        ShowInfoPopup(playAnimation: false);
    }

    /// <summary>
    /// The burst of a bubble already paid for: it can no longer be tapped or selected, it swells and clears,
    /// then its item flies to the board button and the bubble goes.
    /// </summary>
    public void BreakBubble(FloatingBubbleItemView bubble)
    {
        ArgumentNullException.ThrowIfNull(bubble);
        bubble.Button.Interactable = false;
        if (ReferenceEquals(bubble, _selectedBubble)) Deselect(playAnimation: true);
        bubble.Scale = System.Numerics.Vector2.One;
        var sprite = bubble.Icon.Sprite ?? PlainItem;
        _host.Tweens.To(() => bubble.Bubble.Color, c => bubble.Bubble.Color = c, FloatingBubbleItemView.BurstColor, BurstSeconds)
            .SetTarget(bubble.Bubble).BindTo(_lifetime);
        bubble.ScaleTo(BurstScale, BurstSeconds).SetEase(Ease.OutSine).BindTo(_lifetime).OnComplete(() =>
        {
            Signal.Fire(new CollectAnimationSignal(sprite, 1, bubble.CanvasCenter, ToBoardPosition?.Invoke() ?? bubble.CanvasCenter,
                OnItemArrived, Audio.None, Audio.None, CollectImageScale));
            Despawn(bubble);
        });
    }

    private void OnItemArrived()
    {
        PlaySound?.Invoke(Audio.Collect_hud);
        Signal.Fire(new CollectRewardSignal());
    }

    /// <summary>An action that found its bubble gone or changed shows the panel as things now stand.</summary>
    private bool Refresh(FloatingBubbleItemView bubble)
    {
        if (ReferenceEquals(bubble, _selectedBubble)) ShowInfoPopup(playAnimation: false);
        return false;
    }

    private InfoPanelButton ShowActions(FloatingBubbleInfoPanelView panel, FloatingBubbleItemView bubble, FloatingBubbleEntityState state)
    {
        bool gems = state.BreakWithGemPrice > 0;
        string price = state.BreakWithGemPrice.ToString(CultureInfo.InvariantCulture);
        if (gems && state.BreakWithAd)
        {
            Action(panel, InfoPanelButtonKind.Add, AdText, () => BreakBubbleAd(bubble));
            return Action(panel, InfoPanelButtonKind.Gem, price, () => BreakBubbleGem(bubble));
        }
        if (gems) return Action(panel, InfoPanelButtonKind.Gem, price, () => BreakBubbleGem(bubble));
        if (state.BreakWithAd) return Action(panel, InfoPanelButtonKind.AddTitle, AdText, () => BreakBubbleAd(bubble));
        return Action(panel, InfoPanelButtonKind.Free, FreeText, () =>
        {
            if (_isShowedTutorial)
            {
                _isShowedTutorial = false;
                var title = panel.FreeButton.Title;
                Later(FreeTitleDelay, () => title.SetActive(true), realTime: true);
            }
            BreakBubbleFree(bubble);
        });
    }

    /// <summary>Shows one action button; a tap turns it off first, so a second tap cannot act twice.</summary>
    private static InfoPanelButton Action(FloatingBubbleInfoPanelView panel, InfoPanelButtonKind kind, string text, Action onTap)
    {
        var button = panel[kind];
        button.SetActive(true);
        button.Text.Text = text;
        button.FitText();
        button.Button.OnClick.AddListener(() =>
        {
            button.Interactable = false;
            onTap();
        });
        return button;
    }
}
