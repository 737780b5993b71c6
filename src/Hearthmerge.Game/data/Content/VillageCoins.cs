namespace Hearthmerge.Game.Data.Content;

public sealed class VillageCoins
{
    public int villageID;
    public List<int> AttackPointCoins = new();
}
