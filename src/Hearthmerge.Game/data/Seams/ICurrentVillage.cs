namespace Hearthmerge.Game.Data.Seams;

/// <summary>The village now being played, as the theme controller knows it.</summary>
public interface ICurrentVillage
{
    int Village { get; }
}
