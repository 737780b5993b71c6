using System.Numerics;

namespace Hearthmerge.Game.Screens.Main;

/// <summary>Where the side items go for one scroll position; the board panel and storage are null while the board stays put.</summary>
public readonly record struct ScrollLayoutResult(
    float RightBadgesX,
    float LeftBadgesX,
    float ToBoardX,
    float ToMapX,
    float UpgradePopupX,
    Vector2 Home,
    Vector2 Store,
    float ProgressBarY,
    float BubbleScale,
    float DarknessAlpha,
    float? BoardPanelX,
    Vector2? Storage);
