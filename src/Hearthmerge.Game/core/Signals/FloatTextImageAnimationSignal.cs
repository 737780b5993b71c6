using System.Numerics;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Widgets;

namespace Hearthmerge.Game.Core.Signals;

/// <summary>Floats a text with a picture from <see cref="Start"/>: either an image view's look or a sprite.</summary>
public readonly record struct FloatTextImageAnimationSignal : ISignal
{
    public FloatTextImageAnimationSignal(Image image, string text, Vector2 start, Action? onComplete)
    {
        Image = image;
        Text = text;
        Start = start;
        OnComplete = onComplete;
    }

    public FloatTextImageAnimationSignal(Sprite sprite, string text, Vector2 start, Action? onComplete)
    {
        Sprite = sprite;
        Text = text;
        Start = start;
        OnComplete = onComplete;
    }

    public Image? Image { get; }
    public Sprite? Sprite { get; }
    public string Text { get; }
    public Vector2 Start { get; }
    public Action? OnComplete { get; }
}
