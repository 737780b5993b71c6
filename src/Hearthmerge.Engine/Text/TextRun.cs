using Hearthmerge.Engine.Core;

namespace Hearthmerge.Engine.Text;

/// <summary>
/// A stretch of text in one style, or one inline sprite. A null colour means the label's own colour, so
/// recolouring a label never needs a new parse.
/// </summary>
/// <param name="Size">An absolute size set by a tag, or null for the label's size.</param>
/// <param name="SizeFactor">Multiplies the absolute (or label's) size; set by percentage tags.</param>
/// <param name="Sprite">The sprite name of an inline sprite; <paramref name="Text"/> is then empty.</param>
public readonly record struct TextRun(string Text, Color? Color = null, bool Bold = false, float? Size = null, float SizeFactor = 1f, string? Sprite = null)
{
    public bool IsSprite => Sprite != null;

    public float ResolveSize(float labelSize) => (Size ?? labelSize) * SizeFactor;
}
