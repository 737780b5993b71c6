using System.Numerics;

namespace Hearthmerge.Game.Screens.Main;

/// <summary>
/// The two-screen scroll's rule for everything that slides with it. x is 0 on the village and 1 on the board,
/// and may overshoot while the view springs: the badges and the side buttons keep moving, the buttons that
/// blend in (home, shop, storage) stop at their ends.
/// </summary>
public static class ScrollLayout
{
    public const float SideTravel = 1000f;
    public const float ProgressBarTravel = 600f;
    public const float OffScreen = 1000f;
    public const float BelowScreen = 600f;

    public static ScrollLayoutResult Compute(float x, in ScrollLayoutStart s, bool dontShowBoard)
    {
        float t = Math.Clamp(x, 0f, 1f);
        var home = Vector2.Lerp(new Vector2(-OffScreen, s.HomeY), new Vector2(s.UpgradePopupX - 10f, s.HomeY), t);
        var store = Vector2.Lerp(new Vector2(s.Screen.X + OffScreen, s.StoreY), new Vector2(s.ToBoardX + 40f, s.StoreY), t);
        float? board = dontShowBoard ? null : (1f - x) * s.BoardPosition;
        Vector2? storage = dontShowBoard ? null : Vector2.Lerp(Hidden(s), s.Storage, t);
        return new ScrollLayoutResult(
            s.RightBadgesX + SideTravel * x,
            s.LeftBadgesX - SideTravel * x,
            s.ToBoardX + SideTravel * x,
            s.ToMapX - SideTravel * x,
            s.UpgradePopupX - SideTravel * x,
            home,
            store,
            // Up the screen, which is a smaller y here.
            s.ProgressBarY - ProgressBarTravel * x,
            1f - x,
            x,
            board,
            storage);
    }

    /// <summary>The storage button waits below the bottom edge while the village shows.</summary>
    public static Vector2 Hidden(in ScrollLayoutStart s) => new(s.Storage.X, s.Screen.Y + BelowScreen);

    /// <summary>The board counts from just past half-way; exactly half is still the village.</summary>
    public static bool IsOnBoard(float x) => x > 0.5f;
}
