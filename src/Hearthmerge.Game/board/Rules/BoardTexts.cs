namespace Hearthmerge.Game.Board.Rules;

/// <summary>The words and ids the board rules show, pay under or test for.</summary>
public static class BoardTexts
{
    public const string BreakBubble = "Break bubble!";
    public const string Recharging = "Recharging!";
    public const string BoardFull = "Board full!";
    public const string MaxLevel = "Max level!";
    public const string ChestAlreadyOpening = "Another chest is opening now.";
    public const string OpenChestMerge = "Can\u2019t merge an open chest.";
    public const string OpeningChestMerge = "Can\u2019t merge chest that is unlocking.";

    public const string CollectReason = "collect_from_board";
    public const string CollectCurrency = "free";
    public const string DuplicateReason = "duplicate";
    public const string TopShovelId = "shovel_lvl5";
    public const int TopShovelLevel = 5;

    public const string EnergySprite = "resources_0";
    public const string GemSprite = "resources_1";
    public const string CoinSprite = "resources_2";

    /// <summary>How far above its cell a board message floats, in canvas units.</summary>
    public const float FloatTextRise = 60f;
}
