using Hearthmerge.Engine.Nodes;
using Hearthmerge.Game.Data.Content;

namespace Hearthmerge.Game.Core.Signals;

/// <summary>The info panel duplicates an item; <see cref="Catalog"/> is the item's catalog entry.</summary>
public readonly record struct DuplicateItemSignal(Node ItemView, Catalog Catalog) : ISignal;
