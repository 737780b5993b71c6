/*
 * Names the states GetState returns; GameState searches for ChestOpening before another chest may
 * open.
 */
namespace Hearthmerge.Game.Data.State;

/// <summary>A cell's visual state.</summary>
public enum ItemState
{
    Normal = 0,
    Source = 1,
    SourceCooldown = 2,
    ChestClosed = 3,
    ChestOpening = 4,
    ChestOpened = 5,
    ItemTransformation = 6,
    Box = 7,
}
