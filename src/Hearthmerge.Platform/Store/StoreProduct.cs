namespace Hearthmerge.Platform.Store;

/// <summary>What the store shows and sells: the game's product id, its name, price label and contents.</summary>
public sealed record StoreProduct(string Id, string Title, string PriceLabel, IReadOnlyList<string> Contents, bool Consumable = true);
