using System.Numerics;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Offers.Shop;

namespace Hearthmerge.Game.Offers.CoinsEvent;

/// <summary>A paid milestone's items, up to three pictures; four or more show the first three.</summary>
public sealed class CoinsEventRewardPopup : PopupViewBase
{
    public const int MaxSlots = 3;

    private readonly Image[] _slots = new Image[MaxSlots];
    private readonly Button _collectButton;

    public CoinsEventRewardPopup() : base(nameof(CoinsEventRewardPopup))
    {
        Stretch();
        Add(OffersLook.Box("Shade", OffersLook.Shade, Vector2.Zero)).Stretch();
        var panel = Add(OffersLook.Box("Panel", OffersLook.Panel, new Vector2(860, 640)));
        panel.RaycastTarget = true;
        panel.Add(OffersLook.Box("Ribbon", OffersLook.Gold, new Vector2(860, 150))).Position = new Vector2(0, -245);
        panel.Add(OffersLook.Label("Title", "Milestone reward!", 64, OffersLook.PanelDark, new Vector2(780, 110))).Position = new Vector2(0, -245);
        for (int i = 0; i < MaxSlots; i++)
        {
            var slot = panel.Add(new Image(OffersLook.Square, $"Slot{i}") { Size = new Vector2(200, 200), PreserveAspect = true });
            _slots[i] = slot;
        }
        _collectButton = panel.Add(OffersLook.TextButton("Collect", "Collect", OffersLook.Buy, new Vector2(420, 120), out _));
        _collectButton.Position = new Vector2(0, 220);
    }

    public Button CollectButton => _collectButton;
    public int ShownSlots => _slots.Count(s => s.ActiveSelf);

    public override void Initialize()
    {
        PopupViewModel.Register(this);
        _collectButton.OnClick.RemoveAllListeners();
        _collectButton.OnClick.AddListener(Hide);
        SetActive(false);
    }

    /// <summary>Each popup keeps its own pictures: the queue shows it again, unqueued, when its turn comes.</summary>
    public override void Show(IPopUpSetting setting)
    {
        if (setting is not RewardPopUpSetting reward)
            throw new ArgumentException("the reward popup takes a RewardPopUpSetting", nameof(setting));
        base.Show(setting);
        if (reward.AddToQueue) return;
        Layout(reward.Icons);
    }

    private void Layout(IReadOnlyList<Sprite?> icons)
    {
        int shown = Math.Clamp(icons.Count, 1, MaxSlots);
        if (icons.Count == 0) shown = MaxSlots;
        const float gap = 240f;
        for (int i = 0; i < MaxSlots; i++)
        {
            var slot = _slots[i];
            bool used = i < shown && i < icons.Count;
            slot.SetActive(used);
            if (!used) continue;
            slot.Sprite = icons[i] ?? OffersLook.Square;
            slot.Position = new Vector2((i - (shown - 1) / 2f) * gap, 10);
        }
    }
}
