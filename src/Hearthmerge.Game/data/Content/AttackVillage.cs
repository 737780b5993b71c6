/*
 * Groups one village's dig points under its number, as an element of AttackEntityList.Villages.
 */
using System.Text.Json.Serialization;

namespace Hearthmerge.Game.Data.Content;

public sealed class AttackVillage : JsonData<AttackVillage>
{
    /// <summary>Village number as text.</summary>
    [JsonPropertyName("villageID")]
    public string? VillageID;
    public List<AttackEntity> AttackEntities = new();
}
