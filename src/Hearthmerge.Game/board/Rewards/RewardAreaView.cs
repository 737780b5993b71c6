using System.Globalization;
using System.Numerics;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Text;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Board.Views;
using Hearthmerge.Game.Core.Views;

namespace Hearthmerge.Game.Board.Rewards;

/// <summary>The reward button beside the board: the newest reward's icon and how many wait. It shows, never decides.</summary>
public sealed class RewardAreaView : ViewBase
{
    private readonly ICellSprites _sprites;

    public RewardAreaView(ICellSprites sprites) : base(nameof(RewardAreaView))
    {
        _sprites = sprites ?? throw new ArgumentNullException(nameof(sprites));
        Size = new Vector2(170f, 170f);
        AnchorAt(0.1f, 0.78f);
        Button = new Button("RewardButton");
        Button.Stretch();
        AddChild(Button);
        var face = new Image("RewardButtonImage") { Color = new Color(250, 210, 120), RaycastTarget = false };
        face.Stretch();
        Button.AddChild(face);
        Button.TargetGraphic = face;
        Icon = new Image("RewardIcon") { RaycastTarget = false, PreserveAspect = true };
        Icon.Stretch();
        Icon.Size = new Vector2(-30f);
        face.AddChild(Icon);
        IconCaption = new TextLabel("", "RewardIconCaption")
        {
            FontSize = 24f,
            HorizontalAlignment = HorizontalTextAlignment.Center,
            VerticalAlignment = VerticalTextAlignment.Middle,
            RaycastTarget = false,
        };
        IconCaption.Stretch();
        Icon.AddChild(IconCaption);
        var badge = new Image("IndicatorBadge") { Color = new Color(220, 60, 60), Size = new Vector2(60f), RaycastTarget = false };
        badge.AnchorAt(0.9f, 0.1f);
        face.AddChild(badge);
        IndicatorText = new TextLabel("0", "IndicatorText")
        {
            FontSize = 30f,
            HorizontalAlignment = HorizontalTextAlignment.Center,
            VerticalAlignment = VerticalTextAlignment.Middle,
            RaycastTarget = false,
        };
        IndicatorText.Stretch();
        badge.AddChild(IndicatorText);
    }

    public Button Button { get; }
    public Image Icon { get; }
    public TextLabel IndicatorText { get; }

    /// <summary>The item id written on the icon when its sprite is missing.</summary>
    public TextLabel IconCaption { get; }

    /// <summary>The id the icon shows, or null while it shows nothing.</summary>
    public string? ShownItemId { get; private set; }

    public override void Initialize() => ViewModel.Register(this);

    public void SetCount(int count) => IndicatorText.Text = count.ToString(CultureInfo.InvariantCulture);

    /// <summary>Shows the item's sprite, or its id on a tinted tile when the sprite is missing; null shows nothing.</summary>
    public void SetIcon(string? itemId, string? spriteName)
    {
        ShownItemId = itemId;
        IconCaption.Text = "";
        Icon.Sprite = null;
        if (itemId == null)
        {
            Icon.Color = Color.Transparent;
            return;
        }
        var sprite = _sprites.Load(spriteName);
        if (sprite != null)
        {
            Icon.Sprite = sprite;
            Icon.Color = Color.White;
            return;
        }
        Icon.Color = new Color(120, 160, 200);
        IconCaption.Text = itemId;
    }

    /// <summary>Where a placed reward starts its flight.</summary>
    public Vector2 IconPosition => Icon.CanvasCenter;

    /// <summary>The layout around the button is laid out again at once, so its neighbours close the gap.</summary>
    public void SetShown(bool shown)
    {
        SetActive(shown);
        if (Parent is { Tree: not null } parent) parent.LayoutNow();
    }
}
