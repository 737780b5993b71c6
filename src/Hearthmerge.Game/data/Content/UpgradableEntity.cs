/*
 * Describes one upgradable building of a village: its ids and sprites, its group and item
 * coordinates, its costs and the bubbles it releases. The two ids are numbers held as text and
 * need parsing before arithmetic, unlike UpgradeAmount.
 */
using System.Text.Json.Serialization;

namespace Hearthmerge.Game.Data.Content;

public sealed class UpgradableEntity
{
    /// <summary>A whole number written as text.</summary>
    [JsonPropertyName("upgradeItemId")]
    public string? UpgradeItemId;
    /// <summary>The first upgrade number (sprite index), a whole number written as text.</summary>
    [JsonPropertyName("itemSpriteId")]
    public string? ItemSpriteId;
    [JsonPropertyName("upgradeAmount")]
    public int UpgradeAmount;
    [JsonPropertyName("upgradeSpritesName")]
    public string? UpgradeSpritesName;
    [JsonPropertyName("xGroupCoordinate")]
    public float XGroupCoordinate;
    [JsonPropertyName("yGroupCoordinate")]
    public float YGroupCoordinate;
    [JsonPropertyName("xItemCoordinate")]
    public float XItemCoordinate;
    [JsonPropertyName("yItemCoordinate")]
    public float YItemCoordinate;
    [JsonPropertyName("upgradeCosts")]
    public List<int> UpgradeCosts = new();
    /// <summary>
    /// Entries are tied to a step by their ElementId, not by their position in this list.
    /// </summary>
    [JsonPropertyName("floatingBubbleData")]
    public List<FloatingBubbleData> FloatingBubbleData = new();
}
