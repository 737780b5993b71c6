using Hearthmerge.Engine.Logging;

namespace Hearthmerge.Game.Board.Items;

/// <summary>
/// Makes the live object for a catalog class name. The names are a fixed list: a class name read from content
/// or a save never picks a type by itself.
/// </summary>
public static class ItemProcessor
{
    private static readonly IReadOnlyDictionary<string, Func<CellBehaviour>> Items = new Dictionary<string, Func<CellBehaviour>>(StringComparer.Ordinal)
    {
        [nameof(Item)] = () => new Item(),
        [nameof(Source)] = () => new Source(),
        [nameof(AutoSource)] = () => new AutoSource(),
        [nameof(Box)] = () => new Box(),
        [nameof(Chest)] = () => new Chest(),
        [nameof(MysteryChest)] = () => new MysteryChest(),
        [nameof(Collectible)] = () => new Collectible(),
        [nameof(ItemNonSales)] = () => new ItemNonSales(),
        [nameof(EmptySlot)] = () => new EmptySlot(),
        [nameof(Placeholder)] = () => new Placeholder(),
    };

    public static IEnumerable<string> RegisteredNames => Items.Keys;

    /// <summary>A new object of the class registered under <paramref name="className"/>; null, with one error line, for any other name.</summary>
    public static CellBehaviour? GetInstance(string? className, ILog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (className != null && Items.TryGetValue(className, out var create)) return create();
        log.Error($"Item {className} not found");
        return null;
    }
}
