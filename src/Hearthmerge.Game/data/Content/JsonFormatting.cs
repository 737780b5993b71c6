/*
 * Selects how JsonData.ToJSON writes: None goes through GameJson.Serialize, Indented through a
 * copy of its options.
 */
namespace Hearthmerge.Game.Data.Content;

public enum JsonFormatting
{
    None = 0,
    Indented = 1,
}
