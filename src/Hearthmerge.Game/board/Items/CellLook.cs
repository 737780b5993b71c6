namespace Hearthmerge.Game.Board.Items;

/// <summary>How a cell shows its content right after the content initialises on it.</summary>
public readonly record struct CellLook(
    string? SpriteName,
    CellIconKind IconKind,
    bool IconVisible,
    bool BoxCover,
    bool Lock,
    bool Bubble);
