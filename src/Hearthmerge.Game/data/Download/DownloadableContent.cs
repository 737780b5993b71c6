using System.Diagnostics.CodeAnalysis;
using Hearthmerge.Game.Data.Content;

namespace Hearthmerge.Game.Data.Download;

/// <summary>
/// The live records a release replaces, in request order, and the live version record. The raid tables
/// ("AttackEntityList.json", "villageAtackCoins.json") always stay as shipped.
/// </summary>
public sealed class DownloadableContent
{
    private readonly List<IContentFile> _files = new();

    public DownloadableContent(Versioning versioning, ExtraData extraData, InitTable initTable, ItemsCatalog itemsCatalog,
        MilestoneData milestoneData, TaskCatalog taskCatalog, VillageData villageData, UpgradableEntityList upgradableEntityList)
    {
        Versioning = versioning ?? throw new ArgumentNullException(nameof(versioning));
        Add("ExtraData.json", extraData);
        Add("InitTable.json", initTable);
        Add("ItemsCatalog.json", itemsCatalog);
        Add("MilestoneData.json", milestoneData);
        Add("TaskCatalog.json", taskCatalog);
        Add("VillageData.json", villageData);
        Add("UpgradableEntityList.json", upgradableEntityList);
    }

    public Versioning Versioning { get; }

    public IReadOnlyList<IContentFile> Files => _files;

    /// <summary>
    /// For tables that belong to other parts of the game (the offer lists, the coins event); they join the
    /// release after the seven above, in the order they are added.
    /// </summary>
    public DownloadableContent Add<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields)] T>(string fileName, T target) where T : JsonData<T>
    {
        ArgumentNullException.ThrowIfNull(target);
        if (_files.Exists(f => string.Equals(f.FileName, fileName, StringComparison.Ordinal)))
            throw new ArgumentException($"{fileName} is already part of the release.", nameof(fileName));
        _files.Add(new ContentFile<T>(fileName, target));
        return this;
    }
}
