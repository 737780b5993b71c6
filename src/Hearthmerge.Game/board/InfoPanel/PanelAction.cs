namespace Hearthmerge.Game.Board.InfoPanel;

/// <summary>What a panel button does when tapped.</summary>
public enum PanelAction
{
    Unlock,
    Sell,
    Duplicate,
    OpenMysteryChest,
    ShovelAttack,
    SourceFree,
    SourceGems,
    SourceAd,
    ChestFree,
    ChestGems,
    ChestAd,
    ChestStartOpening,
    BubbleGems,
    BubbleAd,
}
