using System.Text.Json.Serialization;
using Hearthmerge.Game.Core.Timers;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Data.Settings;
using Hearthmerge.Game.Data.State;
using Hearthmerge.Game.Offers.ChainOffers;
using Hearthmerge.Game.Offers.Content;
using Hearthmerge.Game.Offers.Contextual;
using Hearthmerge.Game.Offers.Products;

namespace Hearthmerge.Game.Core.Json;

/// <summary>
/// The readers and writers of every saved and shipped record, made at build time: no reflection at start-up,
/// and the game can be compiled ahead of time. A new record type read or written through <see cref="GameJson"/>
/// is listed here; the options are those of <see cref="GameJson"/>.
/// </summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    WriteIndented = false,
    PreferredObjectCreationHandling = JsonObjectCreationHandling.Populate,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
    NumberHandling = JsonNumberHandling.Strict,
    DefaultIgnoreCondition = JsonIgnoreCondition.Never)]
// Shipped content tables.
[JsonSerializable(typeof(ItemsCatalog))]
[JsonSerializable(typeof(InitTable))]
[JsonSerializable(typeof(MilestoneData))]
[JsonSerializable(typeof(TaskCatalog))]
[JsonSerializable(typeof(VillageData))]
[JsonSerializable(typeof(UpgradableEntityList))]
[JsonSerializable(typeof(UpgradableVillage))]
[JsonSerializable(typeof(AttackEntityList))]
[JsonSerializable(typeof(AttackVillage))]
[JsonSerializable(typeof(VillageAttackCoins))]
[JsonSerializable(typeof(ExtraData))]
[JsonSerializable(typeof(Versioning))]
[JsonSerializable(typeof(GameSettingsAsset))]
[JsonSerializable(typeof(IAPData))]
[JsonSerializable(typeof(ChainOffersTable))]
[JsonSerializable(typeof(OffersLists))]
[JsonSerializable(typeof(CoinsEventData))]
[JsonSerializable(typeof(Tutorial.Story.StoryTable))]
// The save's keys and the records kept in the key-value store.
[JsonSerializable(typeof(PlayerResources))]
[JsonSerializable(typeof(GameBoardState))]
[JsonSerializable(typeof(StorageState))]
[JsonSerializable(typeof(MilestoneState))]
[JsonSerializable(typeof(FlashSalesState))]
[JsonSerializable(typeof(EventsState))]
[JsonSerializable(typeof(TaskState))]
[JsonSerializable(typeof(ThemeState))]
[JsonSerializable(typeof(PlayerInfo))]
[JsonSerializable(typeof(List<string>))]
[JsonSerializable(typeof(GameTimerRecord))]
[JsonSerializable(typeof(ChainOfferData.Record), TypeInfoPropertyName = "ChainOfferRecord")]
[JsonSerializable(typeof(ContextualOffersData.Record), TypeInfoPropertyName = "ContextualOffersRecord")]
[JsonSerializable(typeof(Dictionary<string, string>))]
[JsonSerializable(typeof(SortedDictionary<string, string>))]
[JsonSerializable(typeof(bool))]
[JsonSerializable(typeof(int))]
internal sealed partial class GameJsonContext : JsonSerializerContext;
