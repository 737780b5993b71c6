using Hearthmerge.Engine.App;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Game.Core.StandIns;
using Hearthmerge.Game.Core.Utilities;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Data.Prefs;
using Hearthmerge.Game.Data.Settings;
using Hearthmerge.Game.Progression.Raids;
using Hearthmerge.Game.Progression.Villages;
using Hearthmerge.Game.Services.Settings;

namespace Hearthmerge.Game.Screens.Debug;

/// <summary>What the debug panel's cheats reach; the raid, the sprites and the ads may be missing in a bare scene.</summary>
public sealed record DebugPanelServices(
    PlayerData Player,
    NetworkStatus Network,
    ProgressReset Reset,
    ThemeController Theme,
    PrefsHelper Prefs,
    VillageData Villages,
    ItemsCatalog Catalog,
    GameSettings Settings,
    ILog Log,
    VillageRaid? Raid = null,
    SpriteLoader? Sprites = null,
    RewardedAdsHelper? Ads = null);
