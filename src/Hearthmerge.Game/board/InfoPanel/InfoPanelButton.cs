using System.Numerics;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Text;
using Hearthmerge.Engine.Widgets;

namespace Hearthmerge.Game.Board.InfoPanel;

/// <summary>One action button of the info panel: a value (a price) over a caption.</summary>
public sealed class InfoPanelButton : Node
{
    public InfoPanelButton(string name, Color color, Vector2 size) : base(name)
    {
        Size = size;
        Button = Add(new Button(name + "Button"));
        Button.Stretch();
        Face = Button.Add(new Image(name + "Face") { Color = color, RaycastTarget = false });
        Face.Stretch();
        Button.TargetGraphic = Face;
        Text = Button.Add(Label(name + "Value", 42f));
        Text.AnchorMin = new Vector2(0f, 0f);
        Text.AnchorMax = new Vector2(1f, 0.6f);
        Text.Size = Vector2.Zero;
        Title = Button.Add(Label(name + "Title", 28f));
        Title.AnchorMin = new Vector2(0f, 0.6f);
        Title.AnchorMax = new Vector2(1f, 1f);
        Title.Size = Vector2.Zero;
    }

    /// <summary>The value takes the whole face when no caption is shown under it.</summary>
    public void FitText() =>
        Text.AnchorMax = new Vector2(1f, Title.ActiveSelf && Title.Text.Length > 0 ? 0.6f : 1f);

    public Button Button { get; }
    public Image Face { get; }
    public TextLabel Text { get; }
    public TextLabel Title { get; }

    private static TextLabel Label(string name, float size) => new("", name)
    {
        FontSize = size,
        Color = Color.White,
        HorizontalAlignment = HorizontalTextAlignment.Center,
        VerticalAlignment = VerticalTextAlignment.Middle,
        RaycastTarget = false,
        // White on the light glossy faces needs an edge to stay readable.
        OutlineWidth = 2.5f,
        OutlineColor = new Color(40, 40, 60, 200),
    };
}
