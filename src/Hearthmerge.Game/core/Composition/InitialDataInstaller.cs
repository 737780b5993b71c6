/*
 * Turns shipped JSON files into the shared content objects of the container. PrefetchTables can be
 * called first, on the same ShippedContent, to start the reads on worker threads. InstallBindings
 * then loads each table, which takes the prefetched result or reads the file on the spot, and
 * binds it as an instance. ShippedContent answers a missing or unreadable file with an empty
 * table, so a binding is still made when content is broken.
 */
using Hearthmerge.Engine.Composition;
using Hearthmerge.Game.Data.Content;

namespace Hearthmerge.Game.Core.Composition;

/// <summary>
/// The shipped version record and the nine content tables. Downloaded content is later copied into these
/// same objects, so everything holding one sees the new tables.
/// </summary>
public sealed class InitialDataInstaller : IInstaller
{
    /// <summary>
    /// These names are resolved directly in the content folder; one that leads into a subfolder or
    /// out of the folder is refused by ShippedContent and gives an empty table.
    /// </summary>
    public const string ItemsCatalogFile = "ItemsCatalog.json";
    public const string InitTableFile = "InitTable.json";
    public const string MilestoneDataFile = "MilestoneData.json";
    public const string UpgradableEntityListFile = "UpgradableEntityList.json";
    public const string TaskCatalogFile = "TaskCatalog.json";
    public const string VillageDataFile = "VillageData.json";
    public const string ExtraDataFile = "ExtraData.json";
    public const string AttackEntityListFile = "AttackEntityList.json";
    public const string VillageAttackCoinsFile = "villageAtackCoins.json";

    private readonly ShippedContent _content;
    private readonly string _appVersion;

    public InitialDataInstaller(ShippedContent content, string appVersion)
    {
        _content = content ?? throw new ArgumentNullException(nameof(content));
        // The version becomes a file name, and a blank one would ask for little more than ".json",
        // so it is rejected at construction.
        ArgumentException.ThrowIfNullOrWhiteSpace(appVersion);
        _appVersion = appVersion;
    }

    /// <summary>Starts reading the shipped tables the start-up installs, this installer's and the offer tables.</summary>
    public static void PrefetchTables(ShippedContent content)
    {
        // File name and type together form the prefetch key, so each pair must match the later
        // Load; a mismatch leaves the prefetch unused and the file is read again.
        content.Prefetch<ItemsCatalog>(ItemsCatalogFile);
        content.Prefetch<InitTable>(InitTableFile);
        content.Prefetch<MilestoneData>(MilestoneDataFile);
        content.Prefetch<UpgradableEntityList>(UpgradableEntityListFile);
        content.Prefetch<TaskCatalog>(TaskCatalogFile);
        content.Prefetch<VillageData>(VillageDataFile);
        content.Prefetch<ExtraData>(ExtraDataFile);
        content.Prefetch<AttackEntityList>(AttackEntityListFile);
        content.Prefetch<VillageAttackCoins>(VillageAttackCoinsFile);
        content.Prefetch<Offers.Products.IAPData>(IAPProductsInstaller.FileName);
        content.Prefetch<Offers.Content.ChainOffersTable>(ChainOffersInstaller.FileName);
        content.Prefetch<Offers.Content.OffersLists>(ContextualOffersInstaller.FileName);
        content.Prefetch<Offers.Content.CoinsEventData>(CoinsEventInstaller.FileName);
        content.Prefetch<Tutorial.Story.StoryTable>(Tutorial.Story.StoryTable.FileName);
    }

    /// <summary>The version record is named after the app version it belongs to.</summary>
    public static string VersionFile(string appVersion) => appVersion + ".json";

    public void InstallBindings(ContainerBuilder builder)
    {
        // PrefetchTables does not cover the version record, whose name depends on the app version:
        // "1.4.0" gives "1.4.0.json".
        builder.BindInstance(_content.Load<Versioning>(VersionFile(_appVersion)));
        builder.BindInstance(_content.Load<ItemsCatalog>(ItemsCatalogFile));
        builder.BindInstance(_content.Load<InitTable>(InitTableFile));
        builder.BindInstance(_content.Load<MilestoneData>(MilestoneDataFile));
        builder.BindInstance(_content.Load<UpgradableEntityList>(UpgradableEntityListFile));
        builder.BindInstance(_content.Load<TaskCatalog>(TaskCatalogFile));
        builder.BindInstance(_content.Load<VillageData>(VillageDataFile));
        builder.BindInstance(_content.Load<ExtraData>(ExtraDataFile));
        builder.BindInstance(_content.Load<AttackEntityList>(AttackEntityListFile));
        builder.BindInstance(_content.Load<VillageAttackCoins>(VillageAttackCoinsFile));
    }
}
