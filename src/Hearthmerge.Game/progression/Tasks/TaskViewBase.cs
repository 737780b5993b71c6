using System.Numerics;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Tweens;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Board.Views;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Data.State;

namespace Hearthmerge.Game.Progression.Tasks;

/// <summary>
/// A card of the task row: its required items in slots tinted by what the board holds, the complete button,
/// the sale markers and the attention pulse. The controller decides; the card only shows.
/// </summary>
public abstract class TaskViewBase : Node
{
    public const float SlotSize = 96f;
    public const float SlotSpacing = 8f;
    public const float PulseDelay = 0.1f;
    public const float PulseUp = 0.15f;
    public const float PulseDown = 0.1f;
    public const float PulseScale = 1f;
    // A word, not a tick mark: the game's font has no tick and would draw a question mark.
    public const string CompleteCaption = "Done";
    /// <summary>A sale set marks the cards only once it is full.</summary>
    public const int FullSaleSet = 6;
    public const float SaleMarkDelay = 0.5f;

    private readonly List<string> _requiredItemsId = new();
    private readonly List<Node> _slots = new();
    private readonly List<Image> _itemImages = new();
    private readonly List<Image> _bgImages = new();
    private readonly List<Image> _saleMarkers = new();
    private readonly List<Button> _itemButtons = new();
    private bool _pulseAfterSpawn;

    protected TaskViewBase(int slotCount, string name, Vector2 size) : base(name)
    {
        if (slotCount < 1) throw new ArgumentOutOfRangeException(nameof(slotCount), "A card needs at least one slot.");
        Size = size;
        RestingScale = Vector2.One;
        Background = Add(Look.Box("Background", Look.Panel, size));
        Background.Stretch();
        GreenMask = Add(Look.Box("GreenMask", new Color(155, 241, 44, 70), size));
        GreenMask.Stretch();
        GreenMask.SetActive(false);

        var slots = Add(new HorizontalLayoutGroup("Slots")
        {
            Spacing = SlotSpacing,
            ChildAlignment = LayoutAlignment.MiddleCenter,
            Size = new Vector2(size.X, SlotSize),
        });
        slots.AnchorMin = new Vector2(0f, 0f);
        slots.AnchorMax = new Vector2(1f, 0f);
        slots.Pivot = new Vector2(0.5f, 0f);
        slots.Position = new Vector2(0f, 16f);
        for (int i = 0; i < slotCount; i++)
        {
            var slot = slots.Add(new Node($"Slot ({i})") { Size = new Vector2(SlotSize, SlotSize) });
            var bg = slot.Add(Look.Box("SlotBg", Color.Transparent, new Vector2(SlotSize, SlotSize)));
            bg.Stretch();
            var icon = slot.Add(new Image($"Icon ({i})") { Size = new Vector2(SlotSize - 12f, SlotSize - 12f), PreserveAspect = true });
            var marker = icon.Add(Look.Box("SaleMarker", new Color(230, 60, 60), new Vector2(28f, 28f)));
            marker.AnchorAt(1f, 0f);
            marker.SetActive(false);
            var button = slot.Add(new Button("InfoButton") { Size = new Vector2(SlotSize, SlotSize), RaycastTarget = true });
            button.Stretch();
            slot.SetActive(false);
            _slots.Add(slot);
            _bgImages.Add(bg);
            _itemImages.Add(icon);
            _saleMarkers.Add(marker);
            _itemButtons.Add(button);
        }

        CompleteButton = Add(Look.TextButton("CompleteButton", CompleteCaption, Look.Available, new Vector2(104f, 64f), out _, out _));
        CompleteButton.AnchorAt(1f, 1f);
        CompleteButton.Pivot = new Vector2(1f, 1f);
        CompleteButton.Position = new Vector2(-10f, -10f);
        CompleteButton.SetActive(false);
    }

    /// <summary>"" while the card is free.</summary>
    public string TaskId { get; protected set; } = "";

    public TaskStatus Status { get; private set; } = TaskStatus.NotCompleted;

    public bool IsCompleted => Status == TaskStatus.Completed;

    public IReadOnlyList<string> RequiredItemsId => _requiredItemsId;

    public Image Background { get; }
    public Image GreenMask { get; }
    public Button CompleteButton { get; }
    public IReadOnlyList<Button> ItemsButtons => _itemButtons;
    public IReadOnlyList<Image> ItemImages => _itemImages;
    public IReadOnlyList<Image> BgImages => _bgImages;
    public IReadOnlyList<Image> SaleMarkers => _saleMarkers;

    /// <summary>The scale the card rests at between animations.</summary>
    public Vector2 RestingScale { get; set; }

    public bool IsPlayingSpawnTaskAnimation { get; protected set; }

    /// <summary>The pulses played so far; a card that stays completable pulses once.</summary>
    public int PulseCount { get; private set; }

    /// <summary>Asked to rebuild the row while the card changes size.</summary>
    public Action? LayoutChanged { get; set; }

    /// <summary>Shows what the board holds: <paramref name="found"/> is one board cell per required item found.</summary>
    public void SetIsComplete(IReadOnlyList<ItemView> found)
    {
        ArgumentNullException.ThrowIfNull(found);
        Apply(TaskCardLook.Of(_requiredItemsId, found.Select(v => v.Item.ItemId).ToList()));
    }

    public void Apply(TaskCardLook look)
    {
        ArgumentNullException.ThrowIfNull(look);
        for (int i = 0; i < _bgImages.Count; i++)
            _bgImages[i].Color = i < look.SlotColors.Count ? look.SlotColors[i] : Color.Transparent;
        CompleteButton.SetActive(look.CanComplete);
        GreenMask.SetActive(look.CanComplete);
        bool wasCompleted = IsCompleted;
        Status = look.Status;
        if (look.CanComplete && !wasCompleted) PlayCanCompleteTaskAnimation();
    }

    public void ResetViewCompleted()
    {
        foreach (var bg in _bgImages) bg.Color = Color.Transparent;
        CompleteButton.SetActive(false);
        GreenMask.SetActive(false);
    }

    /// <summary>Draws attention to the card; asked during the spawn, it waits for the spawn to end.</summary>
    public void PlayCanCompleteTaskAnimation()
    {
        if (IsPlayingSpawnTaskAnimation)
        {
            _pulseAfterSpawn = true;
            return;
        }
        PulseCount++;
        Scale = RestingScale;
        if (Tree == null) return;
        var tweens = Tree.Host.Tweens;
        var sequence = tweens.Sequence();
        sequence.AppendInterval(PulseDelay);
        sequence.Append(this.ScaleTo(PulseScale, PulseUp).SetEase(Ease.InSine));
        sequence.Append(this.ScaleTo(RestingScale, PulseDown).SetEase(Ease.OutSine));
        sequence.AppendCallback(() => LayoutChanged?.Invoke());
        sequence.SetRealTime().SetTarget(this).BindTo(Lifetime);
    }

    /// <summary>
    /// Marks the slots whose item is on sale and not sold out, on a card in sight and for a full set of six or
    /// more; a shorter set leaves the marks as they are. An emptied list (a progress reset) takes them all.
    /// </summary>
    public void OnFlashSalesChanged(IReadOnlyList<FlashSalesItemState>? saleItems)
    {
        if (saleItems is { Count: 0 })
        {
            foreach (var marker in _saleMarkers) marker.SetActive(false);
            return;
        }
        if (!ActiveInHierarchy || saleItems is not { Count: > FullSaleSet - 1 }) return;
        for (int i = 0; i < _saleMarkers.Count; i++)
        {
            bool onSale = i < _requiredItemsId.Count && saleItems != null
                && saleItems.Any(s => !s.IsSoldOut && string.Equals(s.ItemId, _requiredItemsId[i], StringComparison.Ordinal));
            _saleMarkers[i].SetActive(onSale);
        }
    }

    /// <summary>The middle of the slots in use: where coins leave from.</summary>
    public Vector2 GetPosition()
    {
        int used = Math.Min(_requiredItemsId.Count, _itemImages.Count);
        if (used == 0) return CanvasCenter;
        var sum = Vector2.Zero;
        for (int i = 0; i < used; i++) sum += _itemImages[i].CanvasCenter;
        return sum / used;
    }

    /// <summary>The slot of the first occurrence of <paramref name="itemId"/>; consumed items fly there.</summary>
    public Node? GetItemTransformByItemId(string itemId)
    {
        int index = _requiredItemsId.IndexOf(itemId);
        return index >= 0 && index < _slots.Count ? _slots[index] : null;
    }

    protected IReadOnlyList<Node> Slots => _slots;

    protected void SetRequired(IReadOnlyList<string> requiredItems, string taskId)
    {
        TaskId = taskId ?? "";
        foreach (var bg in _bgImages) bg.Color = Color.Transparent;
        _requiredItemsId.Clear();
        _requiredItemsId.AddRange(requiredItems);
    }

    protected void ClearCard()
    {
        for (int i = 0; i < _saleMarkers.Count; i++) _saleMarkers[i].SetActive(false);
        TaskId = "";
        _pulseAfterSpawn = false;
        Scale = RestingScale;
        _requiredItemsId.Clear();
        ResetViewCompleted();
        CompleteButton.OnClick.RemoveAllListeners();
        foreach (var slot in _slots) slot.SetActive(false);
        Status = TaskStatus.NotCompleted;
    }

    protected void SpawnEnded()
    {
        IsPlayingSpawnTaskAnimation = false;
        if (!_pulseAfterSpawn) return;
        _pulseAfterSpawn = false;
        PlayCanCompleteTaskAnimation();
    }
}
