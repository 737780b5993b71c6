/*
 * Gives content bubbles a concrete type with just the shared fields; the saved form adds an end
 * time.
 */
namespace Hearthmerge.Game.Data.Content;

public sealed class FloatingBubbleEntity : BubbleDataAbstract
{
}
