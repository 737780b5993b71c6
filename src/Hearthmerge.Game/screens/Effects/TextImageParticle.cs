/*
 * Builds an icon and an outlined label as children of one pooled node; ParticlesManager refills
 * sprite, icon size and text on each take, since a reused particle keeps its last ones.
 */
using System.Numerics;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Widgets;

namespace Hearthmerge.Game.Screens.Effects;

/// <summary>A floating "+1" with its icon; the whole particle fades through its own alpha.</summary>
public sealed class TextImageParticle : Node
{
    /// <summary>
    /// Fallback when the signal brings no image, or one whose layout size is negative.
    /// </summary>
    public static readonly Vector2 DefaultIconSize = new(100, 100);

    public TextImageParticle(string name = "Text Particle") : base(name)
    {
        Size = new Vector2(260, 110);
        Icon = Add(new Image("Icon") { Size = DefaultIconSize });
        Icon.AnchorAt(0f, 0.5f);
        Text = Add(new TextLabel("", "Text")
        {
            Size = new Vector2(150, 100),
            FontSize = 64,
            VerticalAlignment = Engine.Text.VerticalTextAlignment.Middle,
            OutlineWidth = 3,
        });
        Text.AnchorAt(1f, 0.5f);
    }

    public Image Icon { get; }
    public TextLabel Text { get; }
}
