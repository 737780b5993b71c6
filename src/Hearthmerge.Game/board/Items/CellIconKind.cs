namespace Hearthmerge.Game.Board.Items;

/// <summary>Which picture a cell's icon takes.</summary>
public enum CellIconKind
{
    /// <summary>The sprite named by the look.</summary>
    Named,
    /// <summary>Nothing to see: an empty cell or a placeholder.</summary>
    Empty,
    /// <summary>An empty cell while debug items are on, so free cells stand out.</summary>
    Unknown,
}
