using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Board.Items;
using Hearthmerge.Game.Board.Views;
using Hearthmerge.Game.Data.State;

namespace Hearthmerge.Game.Board.Storage;

/// <summary>
/// One storage slot: the stored item's icon and state, and its timer ring filled from the item's own deadline,
/// so the ring goes on from where it stood on the board. A tap is forwarded with the slot id.
/// </summary>
public sealed class StorageItemView : ItemStateView
{
    private CellBehaviour _item = new EmptySlot();
    private ItemState _shownState;

    public StorageItemView(int id, string name = "StorageItemView") : base(name)
    {
        this.Id = id;
        Stretch();
        var background = new Image("SlotBg") { Color = new Color(255, 255, 255, 50), RaycastTarget = false };
        background.Stretch();
        InsertChild(0, background);
        Button = new Button("SlotButton");
        Button.Stretch();
        Button.PressedScale = 1f;
        AddChild(Button);
        Button.OnClick.AddListener(() => Tapped?.Invoke(this.Id));
    }

    public int Id { get; private set; }

    public Button Button { get; }

    /// <summary>Raised with the slot id when the slot is tapped, empty or not.</summary>
    public event Action<int>? Tapped;

    public override CellBehaviour Item
    {
        get => _item;
        set => _item = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>False while the slot shows a record the catalog does not know.</summary>
    public bool ShowsKnownItem { get; private set; } = true;

    public void SetItemId(int slotId) => Id = slotId;

    /// <summary>Shows the slot's record: empty, a live item, or an unknown record shown as a question mark.</summary>
    public void ShowRecord(ItemBehaviour? record)
    {
        KillIconTweens();
        if (record is CellBehaviour live)
        {
            Item = live;
            ShowsKnownItem = true;
            bool empty = live.IsClassName(EmptySlot.ClassNameOf);
            SetIconSprite(empty ? null : SpriteOf(live), empty ? CellIconKind.Empty : CellIconKind.Named);
        }
        else
        {
            Item = new EmptySlot();
            ShowsKnownItem = record == null;
            SetIconSprite(null, record == null ? CellIconKind.Empty : CellIconKind.Unknown);
        }
        _shownState = Item.GetState();
        UpdateViewState();
        RefreshFill();
    }

    protected override void OnUpdate(float deltaTime)
    {
        // A deadline passing changes the state by itself (a generator recharged): nothing else would redraw it.
        var state = Item.GetState();
        if (state != _shownState)
        {
            _shownState = state;
            UpdateViewState();
        }
        RefreshFill();
    }

    private void RefreshFill()
    {
        var item = Item;
        if (item.Cooldown <= 0 || item.CooldownEndAt <= 0) return;
        int left = Math.Max(0, item.CooldownTimeLeft);
        TimerImage.FillAmount = Math.Clamp((item.Cooldown - left) / (float)item.Cooldown, 0f, 1f);
    }

    private static string? SpriteOf(CellBehaviour item)
    {
        if (item.IsClassName(nameof(Chest))) return item.IsOpened ? item.IconStateOpened : item.IconStateLocked;
        return item.ItemInCatalog?.CustomData.SpriteName ?? item.ItemId;
    }
}
