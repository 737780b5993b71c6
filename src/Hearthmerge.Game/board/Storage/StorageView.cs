using System.Globalization;
using System.Numerics;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Text;
using Hearthmerge.Engine.Tweens;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Board.Views;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.State;

namespace Hearthmerge.Game.Board.Storage;

/// <summary>
/// The storage: its button on the board page (also the target for items dragged off the board) and the panel of
/// slots it opens over a dimmed backdrop. It only shows slots and forwards taps; the controller decides.
/// </summary>
public sealed class StorageView : ViewBase
{
    public const float AnimationDuration = 0.2f;
    public const float BackdropAlpha = 0.8f;
    public const int Columns = 4;

    private static readonly Vector2 SlotSize = new(190f, 190f);

    private readonly ICellSprites _sprites;
    private readonly List<StorageItemView> _storageItemViews = new();
    private readonly Image _backdrop;
    private readonly GridLayoutGroup _gridTransform;
    private readonly Node _storageOpened;
    private readonly TextLabel _unlockText;

    public StorageView(ICellSprites sprites) : base(nameof(StorageView))
    {
        _sprites = sprites ?? throw new ArgumentNullException(nameof(sprites));
        Stretch();

        DropArea = new DropArea("StorageDropArea") { Size = new Vector2(170f, 170f) };
        DropArea.AnchorAt(0.9f, 0.78f);
        AddChild(DropArea);
        StorageButton = new Button("StorageButton");
        StorageButton.Stretch();
        DropArea.AddChild(StorageButton);
        var face = Fill(StorageButton, "StorageButtonImage", new Color(120, 86, 60));
        StorageButton.TargetGraphic = face;
        Label(face, "StorageButtonText", "Storage", 32f);

        StorageContainer = new Node("StorageContainer");
        StorageContainer.Stretch();
        AddChild(StorageContainer);
        StoragePanelButton = new Button("StorageBackdrop") { PressedScale = 1f };
        StoragePanelButton.Stretch();
        StorageContainer.AddChild(StoragePanelButton);
        _backdrop = Fill(StoragePanelButton, "Backdrop", new Color(0, 0, 0, 0));

        _storageOpened = new Node("StorageOpened") { Size = new Vector2(900f, 760f) };
        _storageOpened.AnchorAt(0.5f, 0.5f);
        StorageContainer.AddChild(_storageOpened);
        // The panel swallows taps so that only the backdrop around it closes it.
        var panel = Fill(_storageOpened, "Panel", new Color(245, 232, 210));
        panel.RaycastTarget = true;
        var title = Label(_storageOpened, "Title", "Storage", 44f);
        title.Color = new Color(90, 60, 40);
        title.Stretch();
        title.AnchorMin = new Vector2(0f, 0f);
        title.AnchorMax = new Vector2(1f, 0f);
        title.Pivot = new Vector2(0.5f, 0f);
        title.Size = new Vector2(0f, 90f);

        _gridTransform = new GridLayoutGroup("StorageGrid")
        {
            CellSize = SlotSize,
            Spacing = new Vector2(20f, 20f),
            Constraint = GridConstraint.FixedColumnCount,
            ConstraintCount = Columns,
            ChildAlignment = LayoutAlignment.UpperCenter,
            Padding = new Padding(20f, 110f, 20f, 20f),
        };
        _gridTransform.Stretch();
        _storageOpened.AddChild(_gridTransform);

        InfoPanelButton = new Button("UnlockButton");
        var unlockFace = Fill(InfoPanelButton, "UnlockImage", new Color(90, 180, 110));
        InfoPanelButton.TargetGraphic = unlockFace;
        _unlockText = Label(unlockFace, "UnlockText", "", 40f);

        SpawnPoint = DropArea;
    }

    public Node StorageContainer { get; }
    public Button StoragePanelButton { get; }
    public Button InfoPanelButton { get; }
    public Button UnlockButton => InfoPanelButton;
    public Button StorageButton { get; }
    public DropArea DropArea { get; }

    /// <summary>Where an item sent to the board starts its flight.</summary>
    public Node SpawnPoint { get; }

    /// <summary>The text the unlock button shows, for tests and the tutorial.</summary>
    public string UnlockText => _unlockText.Text;

    /// <summary>The slot views, in slot order.</summary>
    public IReadOnlyList<StorageItemView> StorageItemViews => _storageItemViews;

    public bool IsOpen { get; private set; }

    /// <summary>Raised at the start of every <see cref="Show"/>, with whether the panel opens.</summary>
    public event Action<bool>? Showing;

    /// <summary>Raised with the slot id of a tapped slot.</summary>
    public event Action<int>? SlotTapped;

    public override void Initialize()
    {
        ViewModel.Register(this);
        StorageContainer.SetActive(false);
        StorageButton.OnClick.AddListener(() => Show(true));
        StoragePanelButton.OnClick.AddListener(() => Show(false));
    }

    /// <summary>Makes <paramref name="size"/> slot cells, all hidden, with the unlock button after them.</summary>
    public void BuildCells(int size)
    {
        foreach (var view in _storageItemViews) view.Parent?.Destroy();
        _storageItemViews.Clear();
        if (InfoPanelButton.Parent != null) InfoPanelButton.Parent.RemoveChild(InfoPanelButton);
        for (int i = 0; i < size; i++)
        {
            var cell = new Node(string.Format(CultureInfo.InvariantCulture, "Cell ({0})", i));
            _gridTransform.AddChild(cell);
            var view = new StorageItemView(i);
            view.SetSprites(_sprites);
            cell.AddChild(view);
            view.Tapped += slot => SlotTapped?.Invoke(slot);
            _storageItemViews.Add(view);
        }
        DisableAllCells();
        _gridTransform.AddChild(InfoPanelButton);
    }

    /// <summary>Opens the panel on <paramref name="layer"/>, a layer over the whole screen, so its backdrop takes every tap around it.</summary>
    public void PlaceOver(Node layer)
    {
        ArgumentNullException.ThrowIfNull(layer);
        layer.AddChild(StorageContainer);
    }

    public void DisableAllCells()
    {
        foreach (var view in _storageItemViews) view.Parent?.SetActive(false);
    }

    /// <summary>Shows slot <paramref name="slot"/> with its record; nothing for a slot that has no cell.</summary>
    public void ShowSlot(int slot, ItemBehaviour? record)
    {
        if (slot < 0 || slot >= _storageItemViews.Count) return;
        var view = _storageItemViews[slot];
        view.SetItemId(slot);
        view.ShowRecord(record);
        view.Parent?.SetActive(true);
    }

    /// <summary>The button shows the next slot's price while there is one to buy.</summary>
    public void SetUnlockButton(bool isUnlocked, StorageStatus? status)
    {
        InfoPanelButton.SetActive(isUnlocked);
        if (status != null) _unlockText.Text = "-" + status.UnlockByGem.ToString(CultureInfo.InvariantCulture);
    }

    public void Show(bool isActive)
    {
        Showing?.Invoke(isActive);
        IsOpen = isActive;
        var tweens = Tree?.Host.Tweens;
        var main = IsInjected ? ViewModel.Find(IMainScreen.RegistryName) as IMainScreen : null;
        if (isActive)
        {
            main?.BringForwardHeaderButtons();
            StorageButton.SetActive(false);
            StorageContainer.SetActive(true);
            _backdrop.Color = new Color(0, 0, 0, 0);
            _gridTransform.Scale = Vector2.Zero;
            if (tweens == null)
            {
                _backdrop.Color = Dim(BackdropAlpha);
                _gridTransform.Scale = Vector2.One;
                return;
            }
            Fade(tweens, BackdropAlpha);
            _gridTransform.ScaleTo(1f, AnimationDuration).SetEase(Ease.OutBack);
            Punch(tweens, _storageOpened, 0.1f);
            return;
        }

        main?.TakeBackHeaderButtons();
        _gridTransform.Scale = Vector2.One;
        _backdrop.Color = Dim(BackdropAlpha);
        if (tweens == null)
        {
            Closed();
            return;
        }
        _gridTransform.ScaleTo(0f, AnimationDuration);
        Punch(tweens, _storageOpened, -0.1f);
        Fade(tweens, 0f).OnComplete(() =>
        {
            // Opened again while it faded out: the panel stays.
            if (!IsOpen) Closed();
        });
    }

    /// <summary>A short bounce of the storage button, when an item went in.</summary>
    public void PunchStorageButton()
    {
        if (Tree?.Host.Tweens is { } tweens) Punch(tweens, DropArea, 0.1f);
    }

    private void Closed()
    {
        StorageContainer.SetActive(false);
        StorageButton.SetActive(true);
    }

    private Tween Fade(TweenManager tweens, float alpha) =>
        tweens.Replace(_backdrop, "Color", tweens.To(() => _backdrop.Color, c => _backdrop.Color = c, Dim(alpha), AnimationDuration)
            .SetTarget(_backdrop).BindTo(Lifetime));

    /// <summary>Out by <paramref name="punch"/> and back to rest, twice, within the animation time.</summary>
    private void Punch(TweenManager tweens, Node node, float punch)
    {
        node.Scale = Vector2.One;
        float step = AnimationDuration / 4f;
        var sequence = tweens.Sequence()
            .Append(tweens.To(() => node.Scale.X, v => node.Scale = new Vector2(v), 1f + punch, step))
            .Append(tweens.To(() => node.Scale.X, v => node.Scale = new Vector2(v), 1f, step))
            .Append(tweens.To(() => node.Scale.X, v => node.Scale = new Vector2(v), 1f + punch * 0.5f, step))
            .Append(tweens.To(() => node.Scale.X, v => node.Scale = new Vector2(v), 1f, step))
            .SetTarget(node)
            .BindTo(Lifetime);
        tweens.Replace(node, "Punch", sequence);
    }

    private static Color Dim(float alpha) => new(0, 0, 0, (byte)MathF.Round(alpha * 255f));

    private static Image Fill(Node parent, string name, Color color)
    {
        var image = new Image(name) { Color = color, RaycastTarget = false };
        image.Stretch();
        parent.AddChild(image);
        return image;
    }

    private static TextLabel Label(Node parent, string name, string text, float size)
    {
        var label = new TextLabel(text, name)
        {
            FontSize = size,
            Color = Color.White,
            HorizontalAlignment = HorizontalTextAlignment.Center,
            VerticalAlignment = VerticalTextAlignment.Middle,
            RaycastTarget = false,
        };
        label.Stretch();
        parent.AddChild(label);
        return label;
    }
}
