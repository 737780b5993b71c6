/*
 * Gathers the fixed numbers, ids, texts, file names and colours that the game's code shares, next
 * to a few values that are not constant. The save gate is looked up through the current GameRun,
 * so it differs between runs, while the ad amounts are plain static properties shared by the whole
 * process. Nested classes group the strings by use. Many of these strings are keys that must equal
 * names in content, remote configuration or sprites, so changing one needs the same change on the
 * other side.
 */
using Hearthmerge.Engine.Core;

namespace Hearthmerge.Game.Core.Global;

/// <summary>The game's constants and the one global save switch.</summary>
public static class GlobalConstants
{
    public const int MaxEnergy = 100;
    public const int BaseGems = 50;
    public const int BaseTokens = 4;
    public const int SourceFreeCooldown = 2;
    public const int EnergyRegenerationTime = 120;
    public const float TaskSpawnDuration = 0.3f;
    public const float CardSpawnDuration = 0.3f;
    public const float CardCheckmarkDuration = 0.1f;
    public const int FlashSalesDuration = 900;
    /// <summary>
    /// Lower and upper limit of the same price, so the minimum must stay at or below the maximum;
    /// the range is 10 to 40.
    /// </summary>
    public const int FlashSalesMinRefreshPrice = 10;
    public const int FlashSalesMaxRefreshPrice = 40;
    public const int UnlockedMaxUpgradableEntities = 3;
    public const int VillagesSingleUpgrades = 4;
    public const float ItemMoveSpeed = 3000.0f;
    public const int UnlockStarterPackUpgradeAmount = 3;
    public const string OpenedIconPrefix = "Opened";
    public const string DailyTaskId = "daily_task";
    public const string NoAds = "no_ads";
    public const int MaxShields = 3;
    /// <summary>
    /// Equal to MaxShields only by value: this one is a village threshold and the other a shield
    /// count, so they can change separately.
    /// </summary>
    public const int ShieldsUnlockAtVillage = 3;
    public const float PiggyBankCollectionDuration = 3.0f;

    /// <summary>
    /// The current run's save gate (<see cref="GameRun.SaveGate"/>): it suspends every save while any flow holds it.
    /// Flows take and release their own holds; <see cref="StopSaving"/> reads whether any is left.
    /// </summary>
    public static SaveGate SaveGate => GameRun.Current.SaveGate;

    /// <summary>
    /// Worked out on each read from the calling flow's run, so do not cache it across a wait: a
    /// hold may be taken or released meanwhile.
    /// </summary>
    public static bool StopSaving => SaveGate.IsHeld;

    /// <summary>
    /// These three can be set at run time and are not part of GameRun, so a value set in one run is
    /// seen by another in the same process, including tests running in parallel.
    /// </summary>
    public static int EnergyAdsAmount { get; set; } = 8;
    public static int FacebookAdsEvent { get; set; } = 50;
    public static int AttributionAdsEvent { get; set; } = 10;


    /// <summary>
    /// Id 3 gives "Complete Village 3", a line break, then "to get more tasks!". The invariant
    /// culture keeps the number's format independent of the device's language.
    /// </summary>
    public static string GoPanelText(int id) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "Complete Village {0}\nto get more tasks!", id);

    public static class FloatingText
    {
        public const string BoardFull = "Board full!";
        public const string RECHARGING = "Recharging!";
        public const string BreakBubble = "Break bubble!";
        public const string MaxLevel = "Max level!";
        public const string UnlockCard = "Complete previous steps to unlock.";
    }

    /// <summary>
    /// Ids are compared as text with content and saved data, so their mixed casing ("Shovels" but
    /// "energy_1") is significant.
    /// </summary>
    public static class ItemsId
    {
        public const string TutorialItem = "bear";
        public const string NoContent = "no_content";
        public const string EmptyItemId = "empty";
        public const string PLACEHOLDER = "placeholder_item";
        public const string Energy1 = "energy_1";
        public const string Energy2 = "energy_2";
        public const string Energy3 = "energy_3";
        public const string DailyTaskReward = "gift_lvl_1";
        public const string FirstSource = "machine_4";
        public const string Shovels = "Shovels";
        public const string Shield = "Shield";
    }

    public static class RemoteConfigKey
    {
        public const string EnableInterstitials = "EnableInterstitials";
        public const string SourceCooldownLogic = "SourceCooldownLogic";
        public const string ConstantSourceCooldown = "ConstantSourceCooldown";
        /// <summary>
        /// The key differs from the constant's name; the lookup depends on the string, so renaming
        /// the constant is harmless and editing the value is not.
        /// </summary>
        public const string CloudData = "isUseCloudData";
        public const string InterstitialsMinLevel = "InterstitialsMinLevel";
        public const string InterstitialsTasksTimer = "InterstitialsTasksTimerNew";
    }

    public static class InfoPanelText
    {
        public const string SpeedUp = "Speed Up";
        public const string LEVEL = "Level";
        public const string DUPLICATE = "Duplicate";
        public const string SELL = "Sell";
        public const string UNLOCK = "Unlock";
        public const string UNKNOWN = "Unknown";
        public const string SourceInfoCloud = "Generator is out of items.\nRecharge it or wait.";
        public const string BubbleInfoCloud = "Break the bubble to get the item.";
        public const string NotSelectedItem = "Item not selected.";
    }

    public static class ItemBubbleText
    {
        /// <summary>
        /// The escape is a typographic apostrophe, so a search for this text with a plain one finds
        /// nothing.
        /// </summary>
        public const string CantMergeUnlocking = "Can\u2019t merge chest that is unlocking.";
        public const string CantMergeOpened = "Can\u2019t merge an open chest.";
        public const string AnotherChestOpening = "Another chest is opening now.";
    }

    public static class Sprites
    {
        public const string ENERGY = "resources_0";
        public const string GEM = "resources_1";
        public const string COIN = "resources_2";
        public const string STAR = "Sprites/starSprite";
    }

    public static class Files
    {
        /// <summary>
        /// A fixed name, unlike the shipped version record, which InitialDataInstaller names after
        /// the app version.
        /// </summary>
        public const string Versioning = "_Temp_LatestVersioning.json";
        /// <summary>
        /// The table names from here to AttackEntityList repeat those in InitialDataInstaller, so a
        /// renamed file has to be changed in both places.
        /// </summary>
        public const string ExtraData = "ExtraData.json";
        public const string InitTable = "InitTable.json";
        public const string ItemsCatalog = "ItemsCatalog.json";
        public const string MilestoneData = "MilestoneData.json";
        public const string TaskCatalog = "TaskCatalog.json";
        public const string VillageData = "VillageData.json";
        public const string VillageAtackCoins = "villageAtackCoins.json";
        public const string UpgradableEntityList = "UpgradableEntityList.json";
        public const string AttackEntityList = "AttackEntityList.json";
        public const string ContextualOffers = "ContextualOffers.json";
        public const string CoinsEvent = "CoinsEvent.json";
    }

    public static class SpriteText
    {
        public const string GEM = "<sprite=\"Gem\" name=\"Gem\">";
    }

    public static class Colors
    {
        /// <summary>
        /// Unit values become bytes: 0.607, 0.945 and 0.172 give 155, 241 and 44, with alpha 255.
        /// </summary>
        public static readonly Color LightGreen = FromUnit(0.607f, 0.945f, 0.172f, 1f);
        public static readonly Color DarkGreen = FromUnit(0f, 0.603f, 0.023f, 1f);
        public static readonly Color LightBlue = FromUnit(0.423f, 0.796f, 0.941f, 1f);
        /// <summary>
        /// Fully transparent, yet distinct from ClearBlack: in a fade that blends the channels
        /// separately, the hidden red, green and blue decide the tint on the way.
        /// </summary>
        public static readonly Color ClearWhite = FromUnit(1f, 1f, 1f, 0f);
        public static readonly Color ClearBlack = FromUnit(0f, 0f, 0f, 0f);
        public static readonly Color ClearBlackPopup = FromUnit(0f, 0f, 0f, 0.8f);
        public static readonly Color HalfClearWhite = FromUnit(1f, 1f, 1f, 0.5f);

        private static Color FromUnit(float r, float g, float b, float a) =>
            new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

        /// <summary>
        /// Clamping comes first so the cast cannot wrap: 1.2 gives 255 and -0.1 gives 0. Halves
        /// round to the even number, so an alpha of 0.5 is 127.5 and becomes 128.
        /// </summary>
        private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
    }
}
