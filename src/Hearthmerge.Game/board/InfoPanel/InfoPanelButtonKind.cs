namespace Hearthmerge.Game.Board.InfoPanel;

/// <summary>The panel's action buttons.</summary>
public enum InfoPanelButtonKind
{
    /// <summary>A rewarded ad next to a gem price.</summary>
    Add,
    /// <summary>A rewarded ad with a caption, when an ad is the only paid way.</summary>
    AddTitle,
    /// <summary>Sell for coins.</summary>
    Star,
    /// <summary>Any gem payment.</summary>
    Gem,
    Undo,
    Open,
    Attack,
    /// <summary>A free speed-up; it shows no title.</summary>
    Free,
}
