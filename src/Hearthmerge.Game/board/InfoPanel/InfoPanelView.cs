/*
 * Draws the info panel and hands button taps to a callback. The constructor builds the node tree
 * once with the action buttons hidden; later calls change texts, visibility and listeners. Apply
 * fills the selected side from a PanelContent, and SetActiveSelectedPanel switches between that
 * side and a plain text. The description cloud is closed by a timer or by a press that OnUpdate
 * notices, and Show and Hide share one flag so that a hide in progress can be turned round.
 * Initialize must run before the info button can open the cloud.
 */
using System.Numerics;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Text;
using Hearthmerge.Engine.Tweens;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Screens.Skin;

namespace Hearthmerge.Game.Board.InfoPanel;

/// <summary>
/// The panel under the board: the selected item's icon, name, level and description, and its action buttons.
/// It only shows what it is given and hands taps on; the controller decides what the buttons do.
/// </summary>
public class InfoPanelView : ViewBase
{
    public const float CloudSeconds = 3f;

    /// <summary>The band under the board between the corner buttons; every part below is laid out for it.</summary>
    public static readonly Vector2 PanelSize = new(624, 260);

    private const float Margin = 22f;
    private const float IconSide = 176f;
    /// <summary>
    /// Comes to 22 + 176 + 20 = 218, which leaves 624 - 218 - 22 = 384 for the texts and the button
    /// row.
    /// </summary>
    private const float TextLeft = Margin + IconSide + 20f;
    /// <summary>
    /// Two buttons and one gap of 14 take 382 of the row's 384, so a wider button or gap no longer
    /// fits two side by side.
    /// </summary>
    private static readonly Vector2 ButtonSize = new(184, 116);
    private static readonly Color Ink = new(60, 44, 36);

    /// <summary>
    /// ShownButtons walks these in the enum's value order, which need not be the order on screen,
    /// and looks each one up. A kind without an AddButton call in the constructor would make that
    /// lookup throw.
    /// </summary>
    private static readonly InfoPanelButtonKind[] Kinds = Enum.GetValues<InfoPanelButtonKind>();

    private readonly Dictionary<InfoPanelButtonKind, InfoPanelButton> _buttons = new();
    /// <summary>
    /// The flat colour given to each button, kept so that Dress can ask for art to match it.
    /// </summary>
    private readonly Dictionary<InfoPanelButtonKind, Color> _faces = new();
    private readonly Node _selectedPanel;
    private readonly Node _notSelectedPanel;
    private readonly TextLabel _notSelectedText;
    private readonly Image _back;
    private readonly Image _iconBack;
    private readonly Image _infoFace;
    private readonly Image _icon;
    private readonly Image _infoCloud;
    /// <summary>
    /// The pending automatic close of the cloud, or null when none is running.
    /// </summary>
    private Tween? _disableCloudTween;
    /// <summary>
    /// True from the start of an animated hide until it completes or a Show or instant Hide cuts it
    /// off. The panel is still active during that time, so ActiveSelf alone does not tell whether
    /// it is going away.
    /// </summary>
    private bool _isPlayHideInfoPanelAnimation;
    /// <summary>
    /// The pointer state of the last update, from which OnUpdate tells a new press from one still
    /// held.
    /// </summary>
    private bool _pointerWasDown;

    public InfoPanelView(string name = "InfoPanelView", UiArt? art = null) : base(name)
    {
        Size = PanelSize;
        RaycastTarget = true;
        _back = Add(new Image("Back") { Color = new Color(250, 240, 220, 245), RaycastTarget = false });
        _back.Stretch();

        _notSelectedPanel = Add(new Node("NotSelected"));
        _notSelectedPanel.Stretch();
        _notSelectedText = _notSelectedPanel.Add(Label("NotSelectedText", 38f, PanelSize - new Vector2(2 * Margin, 2 * Margin)));

        _selectedPanel = Add(new Node("Selected"));
        _selectedPanel.Stretch();
        IconButton = _selectedPanel.Add(new Button("Icon") { Size = new Vector2(IconSide) });
        IconButton.AnchorAt(0f, 0.5f);
        IconButton.Position = new Vector2(Margin, 0);
        _iconBack = IconButton.Add(new Image("IconBack") { Color = new Color(230, 215, 190), RaycastTarget = false });
        _iconBack.Stretch();
        _icon = IconButton.Add(new Image("IconImage") { RaycastTarget = false, PreserveAspect = true });
        _icon.Stretch();
        // Set after Stretch, so the negative size makes the icon 32 smaller than its frame: 144
        // within 176.
        _icon.Size = new Vector2(-32, -32);

        ItemName = _selectedPanel.Add(Label("Name", 40f, new Vector2(PanelSize.X - TextLeft - Margin, 54), HorizontalTextAlignment.Left));
        ItemName.AnchorAt(0f, 0f);
        ItemName.Position = new Vector2(TextLeft, Margin);
        // Long names shrink rather than run under the buttons.
        ItemName.AutoSize = true;
        ItemName.AutoSizeMin = 26f;
        ItemName.AutoSizeMax = 40f;
        ItemLevel = _selectedPanel.Add(Label("Level", 30f, new Vector2(PanelSize.X - TextLeft - Margin, 40), HorizontalTextAlignment.Left));
        ItemLevel.AnchorAt(0f, 0f);
        ItemLevel.Position = new Vector2(TextLeft, Margin + 56);
        ItemLevel.Color = new Color(120, 92, 70);

        // On the icon's corner, where a player looks for more about the item.
        InfoCloudButton = _selectedPanel.Add(new Button("InfoButton") { Size = new Vector2(58, 58) });
        InfoCloudButton.AnchorAt(0f, 0f);
        // Starts at 158 and ends at 216, so it overhangs the icon's right edge at 198 yet stops
        // short of the texts at 218. Its top, at 26, is 16 above the icon's.
        InfoCloudButton.Position = new Vector2(Margin + IconSide - 40, (PanelSize.Y - IconSide) / 2 - 16);
        _infoFace = InfoCloudButton.Add(new Image("InfoFace") { Color = new Color(90, 150, 220), RaycastTarget = false });
        _infoFace.Stretch();
        var mark = InfoCloudButton.Add(Label("InfoMark", 38f, new Vector2(58, 58)));
        mark.Color = Color.White;
        mark.Text = "i";

        // Opens above the panel, over the board's bottom row, so the whole text has room.
        _infoCloud = _selectedPanel.Add(new Image("InfoCloud") { Color = new Color(255, 255, 255, 250), Size = new Vector2(PanelSize.X, 150) });
        // Anchored to the panel's top edge with the pivot at its own bottom, the cloud grows
        // upwards, 8 clear of the panel.
        _infoCloud.AnchorMin = _infoCloud.AnchorMax = new Vector2(0.5f, 0f);
        _infoCloud.Pivot = new Vector2(0.5f, 1f);
        _infoCloud.Position = new Vector2(0, -8);
        InfoCloudText = _infoCloud.Add(Label("InfoCloudText", 32f, new Vector2(PanelSize.X - 2 * Margin, 130)));
        InfoCloudText.WordWrap = true;
        InfoCloudText.AutoSize = true;
        InfoCloudText.AutoSizeMin = 22f;
        InfoCloudText.AutoSizeMax = 32f;
        _infoCloud.SetActive(false);

        var row = _selectedPanel.Add(new HorizontalLayoutGroup("Buttons")
        {
            Size = new Vector2(PanelSize.X - TextLeft - Margin, ButtonSize.Y),
            Spacing = 14f,
            ChildAlignment = LayoutAlignment.MiddleRight,
        });
        row.AnchorAt(1f, 1f);
        row.Position = new Vector2(-Margin, -Margin);
        // The order of these calls is the order of the children in the row.
        AddButton(row, InfoPanelButtonKind.Free, "Free", new Color(92, 184, 72));
        AddButton(row, InfoPanelButtonKind.Add, "Ad", new Color(230, 140, 40));
        AddButton(row, InfoPanelButtonKind.AddTitle, "AdTitle", new Color(230, 140, 40));
        AddButton(row, InfoPanelButtonKind.Gem, "Gem", new Color(80, 130, 220));
        AddButton(row, InfoPanelButtonKind.Star, "Star", new Color(220, 170, 40));
        AddButton(row, InfoPanelButtonKind.Open, "Open", new Color(92, 184, 72));
        AddButton(row, InfoPanelButtonKind.Attack, "Attack", new Color(200, 70, 60));
        AddButton(row, InfoPanelButtonKind.Undo, "Undo", new Color(150, 150, 150));
        // Has to come last, because it goes through the buttons and colours that the calls above
        // have stored.
        if (art != null) Dress(art);
    }

    public Button IconButton { get; }
    public Image Icon => _icon;
    public TextLabel ItemName { get; }
    public TextLabel ItemLevel { get; }
    public Button InfoCloudButton { get; }
    public TextLabel InfoCloudText { get; }
    public bool IsInfoCloudOpen => _infoCloud.ActiveSelf;
    public bool IsSelectedPanelShown => _selectedPanel.ActiveSelf;
    public string NotSelectedText => _notSelectedText.Text;
    public float AnimationDuration { get; set; } = 0.2f;
    public float MinInfoPanelScale { get; set; } = 0.8f;
    public bool IsHiding => _isPlayHideInfoPanelAnimation;

    /// <summary>
    /// Throws for a kind that was not added in the constructor.
    /// </summary>
    public InfoPanelButton this[InfoPanelButtonKind kind] => _buttons[kind];
    public InfoPanelButton AddButtonView => _buttons[InfoPanelButtonKind.Add];
    public InfoPanelButton GemButton => _buttons[InfoPanelButtonKind.Gem];
    public InfoPanelButton StarButton => _buttons[InfoPanelButtonKind.Star];
    public InfoPanelButton FreeButton => _buttons[InfoPanelButtonKind.Free];

    /// <summary>The buttons now shown, in their fixed order.</summary>
    public IEnumerable<InfoPanelButtonKind> ShownButtons => Kinds.Where(k => _buttons[k].ActiveSelf);

    public override void Initialize()
    {
        ViewModel.Register<InfoPanelView>(this);
        // Cleared first so that a repeated Initialize does not leave the info button with two
        // listeners.
        InfoCloudButton.OnClick.RemoveAllListeners();
        InfoCloudButton.OnClick.AddListener(ShowInfoCloud);
    }

    /// <summary>
    /// Exactly one of the two sides is active after this call. The constructor does not choose one,
    /// so call it before the panel is first seen.
    /// </summary>
    public void SetActiveSelectedPanel(bool selected)
    {
        _selectedPanel.SetActive(selected);
        _notSelectedPanel.SetActive(!selected);
    }

    public void SetNotSelectedText(string text) => _notSelectedText.Text = text ?? "";

    public void SetItemName(string name, string level)
    {
        ItemName.Text = name ?? "";
        ItemLevel.Text = level ?? "";
    }

    public void SetButtonIcon(Sprite? sprite) => _icon.Sprite = sprite;

    public void SetInfoCloudText(string text) => InfoCloudText.Text = text ?? "";

    /// <summary>Opens the description; it closes by itself after a few seconds or at the next press.</summary>
    public void ShowInfoCloud()
    {
        _infoCloud.SetActive(true);
        // Opening an open cloud starts the countdown afresh; the old timer would otherwise close
        // it early.
        _disableCloudTween?.Kill();
        // Runs on real time, and is bound to the view's lifetime. Outside a tree there is no
        // timer, and the cloud stays until it is closed by hand.
        _disableCloudTween = Tree?.Host.Tweens.DelayedCall(CloudSeconds, HideInfoCloud, realTime: true).BindTo(Lifetime);
        // The press that opened it must not close it.
        _pointerWasDown = true;
    }

    public void HideInfoCloud()
    {
        // A press can close the cloud before its time; the leftover timer must go too, or it would
        // shut a cloud opened later.
        _disableCloudTween?.Kill();
        _disableCloudTween = null;
        _infoCloud.SetActive(false);
    }

    /// <summary>Every action button hidden, interactable, without listeners; the free button's title shown again.</summary>
    public void ResetActionButtons()
    {
        foreach (var button in _buttons.Values)
        {
            button.SetActive(false);
            button.Interactable = true;
            // Listeners hold the offers of the previous item, so a button shown again with them
            // would still act on that item's offer.
            button.Button.OnClick.RemoveAllListeners();
            button.Text.Text = "";
            button.Title.Text = "";
        }
        _buttons[InfoPanelButtonKind.Open].Title.Text = "";
        // Undoes Apply, which hides this title when it shows a free offer.
        _buttons[InfoPanelButtonKind.Free].Title.SetActive(true);
    }

    /// <summary>Shows <paramref name="content"/>; a tap on a button hands its offer to <paramref name="onTap"/>.</summary>
    public void Apply(PanelContent content, Sprite? icon, Action<PanelOffer> onTap)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(onTap);
        SetItemName(content.Name, content.Level);
        SetButtonIcon(icon);
        SetInfoCloudText(content.Description);
        // Must precede the loop, which only adds: without it old buttons would stay visible and
        // one tap would run several listeners.
        ResetActionButtons();
        foreach (var offer in content.Offers)
        {
            // Content should hold at most one offer per button kind. A second would overwrite the
            // first one's texts while both listeners stayed on the button.
            var button = _buttons[offer.Button];
            button.SetActive(true);
            button.Interactable = offer.Interactable;
            // A button without a price still says what it does.
            button.Text.Text = offer.Value.Length > 0 ? offer.Value : Caption(offer.Button);
            button.Title.Text = offer.Title;
            if (offer.Button == InfoPanelButtonKind.Free) button.Title.SetActive(false);
            // Called after both texts are set, since it has to fit the new ones.
            button.FitText();
            var tapped = offer;
            button.Button.OnClick.AddListener(() => onTap(tapped));
        }
    }

    /// <summary>
    /// Changes visibility only; texts and listeners from the last Apply remain, so showing the
    /// button again brings the same offer back.
    /// </summary>
    public void SetButtonShown(InfoPanelButtonKind kind, bool shown) => _buttons[kind].SetActive(shown);

    public void SetButtonInteractable(InfoPanelButtonKind kind, bool interactable) => _buttons[kind].Interactable = interactable;

    public void Show(bool playAnimation)
    {
        if (!playAnimation)
        {
            this.KillTweens();
            _isPlayHideInfoPanelAnimation = false;
            SetActive(true);
            Alpha = 1f;
            Scale = Vector2.One;
            return;
        }
        // Already shown, or on its way in, so nothing restarts. A panel that is hiding goes on and
        // is brought back from its present alpha and scale.
        if (ActiveSelf && !_isPlayHideInfoPanelAnimation) return;
        // Stops a running hide, whose completion would otherwise switch the panel off after it was
        // shown. The flag is cleared by hand because that completion no longer does it.
        this.KillTweens();
        _isPlayHideInfoPanelAnimation = false;
        SetActive(true);
        this.FadeTo(1f, AnimationDuration).SetEase(Ease.OutSine);
        this.ScaleTo(1f, AnimationDuration).SetEase(Ease.OutSine);
    }

    public void Hide(bool playAnimation)
    {
        if (!playAnimation)
        {
            this.KillTweens();
            _isPlayHideInfoPanelAnimation = false;
            SetActive(false);
            // Leaves the same values an animated hide ends on, so the next animated Show fades and
            // grows from them.
            Alpha = 0f;
            Scale = new Vector2(MinInfoPanelScale);
            return;
        }
        // A second call during the animation is ignored, so it does not start over.
        if (!ActiveSelf || _isPlayHideInfoPanelAnimation) return;
        _isPlayHideInfoPanelAnimation = true;
        this.KillTweens();
        this.FadeTo(0f, AnimationDuration).SetEase(Ease.InSine);
        // The panel is switched off only at the end, as it must stay active to be seen fading.
        // Both tweens last equally long, so one completion is enough.
        this.ScaleTo(MinInfoPanelScale, AnimationDuration).SetEase(Ease.InSine).OnComplete(() =>
        {
            SetActive(false);
            _isPlayHideInfoPanelAnimation = false;
        });
    }

    /// <summary>Whether a canvas point lies on the panel: left and top edges inside, right and bottom outside.</summary>
    public bool IsMouseHover(Vector2 canvasPoint)
    {
        // Measured in the panel's own space, so the test uses the unscaled size even while the
        // panel is being scaled.
        var local = CanvasToLocal(canvasPoint);
        var size = Rect.Size;
        return local.X >= 0 && local.Y >= 0 && local.X < size.X && local.Y < size.Y;
    }

    protected override void OnUpdate(float deltaTime)
    {
        bool down = Tree?.Host.Pointer.PrimaryHeld ?? false;
        // Only the change from up to down counts, so holding the pointer does not close the cloud.
        // A press anywhere does, on the panel or off it.
        bool pressedNow = down && !_pointerWasDown;
        // Recorded even with the cloud closed, or a press begun earlier would look new once it
        // opens.
        _pointerWasDown = down;
        if (pressedNow && _infoCloud.ActiveSelf) HideInfoCloud();
    }

    private void AddButton(Node row, InfoPanelButtonKind kind, string name, Color color)
    {
        var button = row.Add(new InfoPanelButton(name, color, ButtonSize));
        button.SetActive(false);
        _buttons[kind] = button;
        _faces[kind] = color;
    }

    /// <summary>
    /// Gem and Star fall through to an empty text, as their offers carry a price as the value.
    /// </summary>
    private static string Caption(InfoPanelButtonKind kind) => kind switch
    {
        InfoPanelButtonKind.Free => "Free",
        InfoPanelButtonKind.Add or InfoPanelButtonKind.AddTitle => "Ad",
        InfoPanelButtonKind.Open => "Open",
        InfoPanelButtonKind.Attack => "Attack",
        InfoPanelButtonKind.Undo => "Undo",
        _ => "",
    };

    /// <summary>The shipped art over the flat looks; a missing piece keeps the flat one.</summary>
    private void Dress(UiArt art)
    {
        Popups.PopupLook.Fit(_back, art.Panel, PanelSize.Y);
        Popups.PopupLook.Fit(_iconBack, art.Cell, IconSide);
        Popups.PopupLook.Fit(_infoFace, art.Blue, InfoCloudButton.Size.X);
        Popups.PopupLook.Fit(_infoCloud, art.Tooltip, _infoCloud.Size.Y);
        // Art is chosen by colour, not kind, so buttons of one colour, such as Free and Open, ask
        // for the same piece.
        foreach (var (kind, button) in _buttons) Popups.PopupLook.Fit(button.Face, art.ButtonFor(_faces[kind]), ButtonSize.Y);
    }



    /// <summary>
    /// Takes no raycasts, so a label lying on a button does not catch the taps meant for it.
    /// </summary>
    private static TextLabel Label(string name, float size, Vector2 box, HorizontalTextAlignment align = HorizontalTextAlignment.Center) =>
        new("", name)
        {
            FontSize = size,
            Size = box,
            Color = Ink,
            HorizontalAlignment = align,
            VerticalAlignment = VerticalTextAlignment.Middle,
            RaycastTarget = false,
        };
}
