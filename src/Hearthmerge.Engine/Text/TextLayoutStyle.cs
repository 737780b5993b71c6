using Hearthmerge.Engine.Backends;

namespace Hearthmerge.Engine.Text;

/// <summary>What a layout needs besides the runs.</summary>
/// <param name="FontSize">The size of text without a size tag.</param>
/// <param name="Scale">Multiplies every size, tagged ones too; shrink-to-fit works through it.</param>
/// <param name="BoldFont">The bold face, or null to fake bold by drawing twice.</param>
/// <param name="LineSpacing">Line advance as a multiple of each line's height.</param>
/// <param name="Fallback">Draws, character by character, what the run's own font lacks; null draws it with the run's font.</param>
public readonly record struct TextLayoutStyle(FontHandle Font, FontHandle? BoldFont, float FontSize, float Scale = 1f, float LineSpacing = 1f,
    FontHandle? Fallback = null);
