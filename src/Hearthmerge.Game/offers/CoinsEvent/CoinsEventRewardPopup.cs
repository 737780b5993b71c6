/*
 * Shows the items of one paid milestone and closes with a short flourish. Show hands the request
 * to the base popup, and only an unqueued one resets the animation state and lays out the
 * pictures. Collect locks itself, plays the swell and fade, and then hides the popup. The lock and
 * the shrunken container stay as they are until the next unqueued Show resets them.
 */
using System.Numerics;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Tweens;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Offers.Shop;

namespace Hearthmerge.Game.Offers.CoinsEvent;

/// <summary>
/// A paid milestone's items, up to three pictures; four or more show the first three. Collect sends the
/// items off before the popup goes and the queue moves on.
/// </summary>
public sealed class CoinsEventRewardPopup : PopupViewBase
{
    public const int MaxSlots = 3;
    public const float GlowInSeconds = 0.1f;
    public const float SwellSeconds = 0.15f;
    public const float SwellScale = 1.2f;
    public const float OutSeconds = 0.3f;
    public const float HideDelay = 0.1f;

    private readonly Image[] _slots = new Image[MaxSlots];
    private readonly Button _collectButton;
    private readonly Image _glowContainer;
    private readonly Node _itemsContainer;
    /// <summary>
    /// Set by the first press on Collect and cleared by the next unqueued Show.
    /// </summary>
    private bool _closing;

    public CoinsEventRewardPopup() : base(nameof(CoinsEventRewardPopup))
    {
        Stretch();
        Add(OffersLook.Box("Shade", OffersLook.Shade, Vector2.Zero)).Stretch();
        var panel = Add(OffersLook.Box("Panel", OffersLook.Panel, new Vector2(860, 640)));
        panel.RaycastTarget = true;
        panel.Add(OffersLook.Box("Ribbon", OffersLook.Gold, new Vector2(860, 150))).Position = new Vector2(0, -245);
        panel.Add(OffersLook.Label("Title", "Milestone reward!", 64, OffersLook.PanelDark, new Vector2(780, 110))).Position = new Vector2(0, -245);
        _glowContainer = panel.Add(OffersLook.Box("Glow", new Color(255, 236, 140, 150), new Vector2(780, 260)));
        _glowContainer.Position = new Vector2(0, 10);
        _glowContainer.RaycastTarget = false;
        _itemsContainer = panel.Add(new Node("Items") { Size = new Vector2(780, 260) });
        _itemsContainer.Position = new Vector2(0, 10);
        for (int i = 0; i < MaxSlots; i++)
        {
            var slot = _itemsContainer.Add(new Image(OffersLook.Square, $"Slot{i}") { Size = new Vector2(200, 200), PreserveAspect = true });
            _slots[i] = slot;
        }
        _collectButton = panel.Add(OffersLook.TextButton("Collect", "Collect", OffersLook.Buy, new Vector2(420, 120), out _));
        _collectButton.Position = new Vector2(0, 220);
    }

    public Button CollectButton => _collectButton;
    /// <summary>
    /// Counts the slots' own active flags, so it doesn't depend on whether the popup itself is
    /// visible.
    /// </summary>
    public int ShownSlots => _slots.Count(s => s.ActiveSelf);
    public Node ItemsContainer => _itemsContainer;
    public Image GlowContainer => _glowContainer;

    public override void Initialize()
    {
        PopupViewModel.Register(this);
        _collectButton.OnClick.RemoveAllListeners();
        _collectButton.OnClick.AddListener(Collect);
        // Starts hidden; the controller finds the popup by its registered name and shows it once
        // per paid milestone.
        SetActive(false);
    }

    /// <summary>Each popup keeps its own pictures: the queue shows it again, unqueued, when its turn comes.</summary>
    public override void Show(IPopUpSetting setting)
    {
        if (setting is not RewardPopUpSetting reward)
            throw new ArgumentException("the reward popup takes a RewardPopUpSetting", nameof(setting));
        base.Show(setting);
        // A queued request stops here, because an earlier reward may still be on screen and its
        // pictures, lock and animation must not be touched.
        if (reward.AddToQueue) return;
        _closing = false;
        // Ends what is still running on both nodes before their values are reset, or an old tween
        // could write over them. The reset itself is needed because Collect shrinks the items to
        // zero.
        _itemsContainer.KillTweens();
        _glowContainer.KillTweens();
        _itemsContainer.Scale = Vector2.One;
        _glowContainer.Alpha = 0f;
        // Outside a tree the glow can't be faded in, so it goes straight to full.
        if (Tree != null) _glowContainer.FadeTo(1f, GlowInSeconds);
        else _glowContainer.Alpha = 1f;
        Layout(reward.Icons);
    }

    /// <summary>One press per popup: a second one during the flourish would close the next reward in the queue.</summary>
    private void Collect()
    {
        if (_closing) return;
        _closing = true;
        // With no tree there are no tweens to play, so the popup closes at once.
        if (Tree == null)
        {
            Hide();
            return;
        }
        var tweens = Tree.Host.Tweens;
        // Swells the items to 1.2 over 0.15 seconds, then fades the glow and shrinks the items to
        // zero together over 0.3, and hides 0.1 later, about 0.55 seconds after the press.
        tweens.Sequence()
            .Append(tweens.To(() => _itemsContainer.Scale.X, v => _itemsContainer.Scale = new Vector2(v), SwellScale, SwellSeconds).SetEase(Ease.OutSine))
            .Append(tweens.To(() => _glowContainer.Alpha, v => _glowContainer.Alpha = v, 0f, OutSeconds))
            .Join(tweens.To(() => _itemsContainer.Scale.X, v => _itemsContainer.Scale = new Vector2(v), 0f, OutSeconds).SetEase(Ease.InSine))
            .AppendCallback(() => tweens.DelayedCall(HideDelay, Hide, realTime: true).SetTarget(this).BindTo(Lifetime))
            .SetTarget(_itemsContainer)
            .BindTo(Lifetime);
    }

    private void Layout(IReadOnlyList<Sprite?> icons)
    {
        int shown = Math.Clamp(icons.Count, 1, MaxSlots);
        if (icons.Count == 0) shown = MaxSlots;
        const float gap = 240f;
        for (int i = 0; i < MaxSlots; i++)
        {
            var slot = _slots[i];
            // An empty list hides every slot, and icons beyond the third are left out.
            bool used = i < shown && i < icons.Count;
            slot.SetActive(used);
            if (!used) continue;
            slot.Sprite = icons[i] ?? OffersLook.Square;
            // Spreads the used slots evenly about the centre: one stands at 0, two at -120 and
            // 120, three at -240, 0 and 240.
            slot.Position = new Vector2((i - (shown - 1) / 2f) * gap, 10);
        }
    }
}
