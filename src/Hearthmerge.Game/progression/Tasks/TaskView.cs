/*
 * Adds a row of rewards to the base card's slots and complete button, along with the animations
 * that bring the card in and take it out. An instance can serve one order after another: ResetTask
 * empties and hides it, then SetRequiredItems, SetImage for each slot and the reward setters fill
 * it again, while making it active is left to the caller. The spawn shares a flag with the base,
 * which holds back the completion pulse until the card has arrived. Sale marks follow a global
 * list, heard from the first showing until the card is destroyed.
 */
using System.Numerics;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Tweens;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.Global;

namespace Hearthmerge.Game.Progression.Tasks;

/// <summary>A village order's card: the required items, the coins and up to two reward items.</summary>
public sealed class TaskView : TaskViewBase
{
    /// <summary>
    /// A spawn lasts SpawnDelay plus this, 0.1 + 0.3 = 0.4 seconds; a despawn lasts this plus
    /// DespawnTail, also 0.4.
    /// </summary>
    public const float TaskSpawnDuration = 0.3f;
    public const float SpawnDelay = 0.1f;
    public const float DespawnTail = 0.1f;
    public static readonly Vector2 CardSize = new(330f, 270f);
    /// <summary>
    /// Below 1 so that the base's pulse has room to grow: PulseScale is 1, so the card swells from
    /// 0.92 to 1 and settles back.
    /// </summary>
    public static readonly Vector2 CardRestingScale = new(0.92f, 0.92f);
    private const float RewardSide = 46f;
    private const float RewardBottom = 14f;

    private readonly Image _rewardIcon1;
    private readonly Image _rewardIcon2;
    private readonly Image _starIcon;
    private readonly TextLabel _starText;
    /// <summary>
    /// Set once the sale listener is added, so a card destroyed without ever waking does not try to
    /// remove it.
    /// </summary>
    private bool _listening;

    public TaskView(int slotCount = 3, string name = "TaskView") : base(slotCount, name, CardSize)
    {
        RestingScale = CardRestingScale;
        Scale = RestingScale;
        // The rewards read along the bottom, left of the complete button's corner.
        _starIcon = Add(Look.Box("StarIcon", new Color(250, 190, 40), new Vector2(RewardSide, RewardSide)));
        _starIcon.AnchorAt(0f, 1f);
        _starIcon.Position = new Vector2(10f, -RewardBottom);
        _starText = _starIcon.Add(Look.Label("StarText", "", 30f, Look.PanelDark, new Vector2(56f, RewardSide)));
        _starText.AnchorMin = _starText.AnchorMax = new Vector2(1f, 0.5f);
        _starText.Pivot = new Vector2(0f, 0.5f);
        _starText.Position = new Vector2(2f, 0f);
        _rewardIcon1 = Add(new Image("RewardIcon1") { Size = new Vector2(RewardSide, RewardSide), PreserveAspect = true });
        _rewardIcon1.AnchorAt(0f, 1f);
        // Starts 104 after the star: 46 for the star, a gap of 2 and 56 for its text. The second
        // icon follows 48 further on, 46 plus a gap of 2.
        _rewardIcon1.Position = new Vector2(114f, -RewardBottom);
        _rewardIcon2 = Add(new Image("RewardIcon2") { Size = new Vector2(RewardSide, RewardSide), PreserveAspect = true });
        _rewardIcon2.AnchorAt(0f, 1f);
        _rewardIcon2.Position = new Vector2(162f, -RewardBottom);
        // Must come last, as it hides the reward nodes built above.
        ResetTask();
    }

    /// <summary>Hears the flash sales from its first showing on, and looks at the current set again whenever it shows.</summary>
    protected override void OnAwake()
    {
        base.OnAwake();
        _listening = true;
        GlobalProperties.FlashSalesChanged.AddListener(OnFlashSalesChanged);
        Tree?.Host.Tweens.DelayedCall(SaleMarkDelay, ApplyCurrentSales).BindTo(Lifetime);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // A hidden card ignores a non-empty sale list, so each showing applies the current one to
        // catch up on what it missed.
        Tree?.Host.Tweens.DelayedCall(0f, ApplyCurrentSales).BindTo(Lifetime);
    }

    protected override void OnDestroy()
    {
        if (_listening) GlobalProperties.FlashSalesChanged.RemoveListener(OnFlashSalesChanged);
        _listening = false;
        base.OnDestroy();
    }

    private void ApplyCurrentSales() => OnFlashSalesChanged(GlobalProperties.FlashSalesChanged.Value);

    public Image RewardIcon1 => _rewardIcon1;
    public Image RewardIcon2 => _rewardIcon2;
    public Image StarIcon => _starIcon;
    public string StarText => _starText.Text;

    /// <summary>Frees the card: no order, nothing shown, hidden.</summary>
    public void ResetTask()
    {
        this.KillTweens();
        // A spawn stopped halfway never reaches SpawnEnded, so its flag has to be cleared here or
        // later pulses would keep waiting.
        IsPlayingSpawnTaskAnimation = false;
        ClearCard();
        SetActive(false);
        ClearRewards();
    }

    /// <summary>
    /// Replaces the ids and clears the slot tints but leaves slots switched on, so a shorter order
    /// needs ResetTask first to hide the extra ones.
    /// </summary>
    public void SetRequiredItems(IReadOnlyList<string> taskRequiredItems, string taskId)
    {
        ArgumentNullException.ThrowIfNull(taskRequiredItems);
        SetRequired(taskRequiredItems, taskId);
    }

    /// <summary>
    /// Switches the slot on as well, even for a null sprite. An id outside the slots is ignored:
    /// with three slots, 3 does nothing.
    /// </summary>
    public void SetImage(int id, Sprite? sprite)
    {
        if (id < 0 || id >= ItemImages.Count) return;
        ItemImages[id].Sprite = sprite;
        Slots[id].SetActive(true);
    }

    public void SetStarReward(string reward)
    {
        // The text is the star's child, so an empty or null reward hides both.
        _starIcon.SetActive(!string.IsNullOrEmpty(reward));
        _starText.Text = "+" + reward;
    }

    public void SetRewardIcons1(Sprite? rewardIcon) => SetReward(_rewardIcon1, rewardIcon);

    public void SetRewardIcons2(Sprite? rewardIcon) => SetReward(_rewardIcon2, rewardIcon);

    public void ClearRewards()
    {
        _rewardIcon1.SetActive(false);
        _rewardIcon2.SetActive(false);
        _starIcon.SetActive(false);
        _starText.Text = "";
    }

    public void PlaySpawnTaskAnimation(Action? action)
    {
        Scale = Vector2.Zero;
        IsPlayingSpawnTaskAnimation = true;
        // With no tree there is nothing to run tweens, so the card jumps to its end state and the
        // action runs before this returns.
        if (Tree == null)
        {
            Scale = RestingScale;
            action?.Invoke();
            SpawnEnded();
            return;
        }
        var sequence = Tree.Host.Tweens.Sequence();
        sequence.AppendInterval(SpawnDelay);
        sequence.Append(this.ScaleTo(RestingScale, TaskSpawnDuration).SetEase(Ease.InSine).OnUpdate(() => LayoutChanged?.Invoke()));
        sequence.AppendCallback(() =>
        {
            // The action runs while the spawn flag is still set, so a pulse it asks for is only
            // noted, and SpawnEnded then plays it.
            action?.Invoke();
            SpawnEnded();
        });
        sequence.SetRealTime().SetTarget(this).BindTo(Lifetime);
    }

    public void PlayDespawnTaskAnimation(Action? action)
    {
        this.KillTweens();
        // A spawn or pulse cut short may have left any scale, so the shrink starts from the
        // resting one.
        Scale = RestingScale;
        if (Tree == null)
        {
            Scale = Vector2.Zero;
            action?.Invoke();
            return;
        }
        var sequence = Tree.Host.Tweens.Sequence();
        sequence.Append(this.ScaleTo(0f, TaskSpawnDuration).SetEase(Ease.InSine).OnUpdate(() => LayoutChanged?.Invoke()));
        sequence.AppendInterval(DespawnTail);
        // By now the card has no size but is still active and keeps its order; ResetTask hides it
        // and restores the scale.
        sequence.AppendCallback(() => action?.Invoke());
        sequence.SetRealTime().SetTarget(this).BindTo(Lifetime);
    }

    private static void SetReward(Image icon, Sprite? sprite)
    {
        icon.Sprite = sprite;
        icon.SetActive(sprite != null);
    }
}
