namespace Hearthmerge.Game.Data.Content;

/// <summary>The draws the content rules make; whole numbers exclude max, floats include both ends.</summary>
public interface IRandomRange
{
    int Range(int min, int max);
    float Range(float min, float max);
}
