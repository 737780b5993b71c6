namespace Hearthmerge.Game.Data.Seams;

/// <summary>The shop, opened at its gem packs when a gem spend falls short.</summary>
public interface IShopPopup
{
    void ShowSnapToGems();
}
