namespace Hearthmerge.Engine.Widgets;

/// <summary>What fixes a grid's shape: as many columns as fit, or a set number of columns or rows.</summary>
public enum GridConstraint
{
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}
