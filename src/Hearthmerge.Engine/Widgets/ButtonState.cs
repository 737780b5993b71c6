namespace Hearthmerge.Engine.Widgets;

/// <summary>What a button looks like it is doing, for views that tint or swap its graphic.</summary>
public enum ButtonState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}
