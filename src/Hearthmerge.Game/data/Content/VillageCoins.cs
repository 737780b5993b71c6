/*
 * Lists the coins for one village's dig points; VillageAttackCoins finds it by number.
 */
using System.Text.Json.Serialization;

namespace Hearthmerge.Game.Data.Content;

public sealed class VillageCoins
{
    [JsonPropertyName("villageID")]
    public int VillageID;
    public List<int> AttackPointCoins = new();
}
