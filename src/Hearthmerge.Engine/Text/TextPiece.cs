using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Backends;
using Hearthmerge.Engine.Core;

namespace Hearthmerge.Engine.Text;

/// <summary>
/// One draw of a laid-out text: a slice of a run's text in one style, or an inline sprite, placed relative to
/// the top-left of the text block (before alignment moves its line).
/// </summary>
/// <param name="Color">The run's own colour, or null for the label's.</param>
/// <param name="FakeBold">Bold asked for without a bold font: drawn twice, a pixel apart.</param>
public readonly record struct TextPiece(
    string Source, int Start, int Length, float X, float Y, float Width, float Height,
    float Size, FontHandle Font, bool FakeBold, Color? Color, Sprite? Sprite)
{
    public ReadOnlySpan<char> Text => Source.AsSpan(Start, Length);
}
