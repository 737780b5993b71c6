namespace Hearthmerge.Game.Board.InfoPanel;

/// <summary>One button the panel shows: its face and what a tap does. <see cref="Price"/> is in gems or coins.</summary>
public readonly record struct PanelOffer(InfoPanelButtonKind Button, PanelAction Action, string Value, string Title,
    bool Interactable = true, int Price = 0);
