using Hearthmerge.Engine.Core;

namespace Hearthmerge.Game.Core.Global;

/// <summary>The game's constants and the one global save switch.</summary>
public static class GlobalConstants
{
    public const int MAX_ENERGY = 100;
    public const int BASE_GEMS = 50;
    public const int BASE_TOKENS = 4;
    public const int SOURCE_FREE_COOLDOWN = 2;
    public const int ENERGY_REGENERATION_TIME = 120;
    public const float TASK_SPAWN_DURATION = 0.3f;
    public const float CARD_SPAWN_DURATION = 0.3f;
    public const float CARD_CHECKMARK_DURATION = 0.1f;
    public const int FLASH_SALES_DURATION = 900;
    public const int FLASH_SALES_MIN_REFRESH_PRICE = 10;
    public const int FLASH_SALES_MAX_REFRESH_PRICE = 40;
    public const int UNLOCKED_MAX_UPGRADABLE_ENTITIES = 3;
    public const int VILLAGES_SINGLE_UPGRADES = 4;
    public const float ITEM_MOVE_SPEED = 3000.0f;
    public const int UNLOCK_STARTERPACK_UPGRADE_AMOUNT = 3;
    public const string OPENED_ICON_PREFIX = "Opened";
    public const string DAILY_TASK_ID = "daily_task";
    public const string NO_ADS = "no_ads";
    public const int MAX_SHIELDS = 3;
    public const int SHIELDS_UNLOCK_AT_VILLAGE = 3;
    public const float PiggyBankCollectionDuration = 3.0f;

    /// <summary>
    /// Suspends every save while any flow holds it. Flows take and release their own holds through
    /// <see cref="SaveGate"/>; this reads whether any is left.
    /// </summary>
    public static SaveGate SaveGate { get; } = new();

    public static bool StopSaving => SaveGate.IsHeld;

    public static int EnergyAdsAmount { get; set; } = 8;
    public static int FacebookAdsEvent { get; set; } = 50;
    public static int AttributionAdsEvent { get; set; } = 10;

    private static bool _isDebugPanel;

    public static bool IsDebugPanel => _isDebugPanel;

    /// <summary>Switched on by the desktop's developer option only.</summary>
    public static void EnableDebugPanel(bool enabled) => _isDebugPanel = enabled;

    public static string GoPanelText(int id) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "Complete Village {0}\nto get more tasks!", id);

    public static class FloatingText
    {
        public const string BOARD_FULL = "Board full!";
        public const string RECHARGING = "Recharging!";
        public const string BREAK_BUBBLE = "Break bubble!";
        public const string MAX_LEVEL = "Max level!";
        public const string UNLOCK_CARD = "Complete previous steps to unlock.";
    }

    public static class ItemsId
    {
        public const string TUTORIAL_ITEM = "bear";
        public const string NO_CONTENT = "no_content";
        public const string EMPTY_ITEM_ID = "empty";
        public const string PLACEHOLDER = "placeholder_item";
        public const string ENERGY_1 = "energy_1";
        public const string ENERGY_2 = "energy_2";
        public const string ENERGY_3 = "energy_3";
        public const string DAILY_TASK_REWARD = "gift_lvl_1";
        public const string FIRST_SOURCE = "machine_4";
        public const string Shovels = "Shovels";
        public const string Shield = "Shield";
    }

    public static class RemoteConfigKey
    {
        public const string ENABLE_INTERSTITIALS = "EnableInterstitials";
        public const string SOURCE_COOLDOWN_LOGIC = "SourceCooldownLogic";
        public const string CONSTANT_SOURCE_COOLDOWN = "ConstantSourceCooldown";
        public const string CLOUD_DATA = "isUseCloudData";
        public const string INTERSTITIALS_MIN_LEVEL = "InterstitialsMinLevel";
        public const string INTERSTITIALS_TASKS_TIMER = "InterstitialsTasksTimerNew";
    }

    public static class InfoPanelText
    {
        public const string SPEED_UP = "Speed Up";
        public const string LEVEL = "Level";
        public const string DUPLICATE = "Duplicate";
        public const string SELL = "Sell";
        public const string UNLOCK = "Unlock";
        public const string UNKNOWN = "Unknown";
        public const string SOURCE_INFO_CLOUD = "Generator is out of items.\nRecharge it or wait.";
        public const string BUBBLE_INFO_CLOUD = "Break the bubble to get the item.";
        public const string NOT_SELECTED_ITEM = "Item not selected.";
    }

    public static class ItemBubbleText
    {
        public const string CANT_MERGE_UNLOCKING = "Can\u2019t merge chest that is unlocking.";
        public const string CANT_MERGE_OPENED = "Can\u2019t merge an open chest.";
        public const string ANOTHER_CHEST_OPENING = "Another chest is opening now.";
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
        public const string Versioning = "_Temp_LatestVersioning.json";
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
        public static readonly Color LIGHT_GREEN = FromUnit(0.607f, 0.945f, 0.172f, 1f);
        public static readonly Color DARK_GREEN = FromUnit(0f, 0.603f, 0.023f, 1f);
        public static readonly Color LIGHT_BLUE = FromUnit(0.423f, 0.796f, 0.941f, 1f);
        public static readonly Color CLEAR_WHITE = FromUnit(1f, 1f, 1f, 0f);
        public static readonly Color CLEAR_BLACK = FromUnit(0f, 0f, 0f, 0f);
        public static readonly Color CLEAR_BLACK_POPUP = FromUnit(0f, 0f, 0f, 0.8f);
        public static readonly Color HALF_CLEAR_WHITE = FromUnit(1f, 1f, 1f, 0.5f);

        private static Color FromUnit(float r, float g, float b, float a) =>
            new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

        private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
    }
}
