namespace Hearthmerge.Game.Data.Content;

/// <summary>A dig point, as fractions of the raid panel.</summary>
public sealed class AttackEntity
{
    public float xCoordinate;
    public float yCoordinate;
}
