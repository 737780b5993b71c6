namespace Hearthmerge.Game.Data.Content;

public sealed class UpgradableEntity
{
    /// <summary>A whole number written as text.</summary>
    public string? upgradeItemId;
    /// <summary>The first upgrade number (sprite index), a whole number written as text.</summary>
    public string? itemSpriteId;
    public int upgradeAmount;
    public string? upgradeSpritesName;
    public float xGroupCoordinate;
    public float yGroupCoordinate;
    public float xItemCoordinate;
    public float yItemCoordinate;
    public List<int> upgradeCosts = new();
    public List<FloatingBubbleData> floatingBubbleData = new();
}
