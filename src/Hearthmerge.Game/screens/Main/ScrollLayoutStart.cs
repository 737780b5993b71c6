using System.Numerics;

namespace Hearthmerge.Game.Screens.Main;

/// <summary>Where the side items of the main screen stood when it started, in canvas units (y grows downwards).</summary>
public readonly record struct ScrollLayoutStart(
    float RightBadgesX,
    float LeftBadgesX,
    float ToBoardX,
    float ToMapX,
    float UpgradePopupX,
    float HomeY,
    float StoreY,
    float ProgressBarY,
    Vector2 Storage,
    Vector2 Screen,
    float BoardPosition);
