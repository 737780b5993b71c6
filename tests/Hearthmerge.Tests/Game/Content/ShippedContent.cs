/*
 * Reads a content folder into one object that ContentChecker can query, and locates the
 * repository's own content and assets folders. Load fills the fields through two helpers: Record
 * for tables that have a game type, and Document for those kept as raw JSON. Both add a line to
 * the caller's problem list when a file is absent or unreadable as its kind and then let loading
 * go on, so the result is usable but may hold empty tables.
 */
using System.Text.Json;
using Hearthmerge.Game.Data.Content;

namespace Hearthmerge.Tests.Game.Content;

/// <summary>
/// The content tables read from one folder. The game's records parse the catalogs; the offer, event and
/// product tables have no records yet, so they are kept as parsed JSON documents.
/// </summary>
public sealed class ShippedContent
{
    public const string AppVersionFile = "0.1.0.json";

    /// <summary>
    /// The record fields start as empty objects and keep them when loading fails, so the checks
    /// need no null tests on them.
    /// </summary>
    public ItemsCatalog Items = new();
    public InitTable Init = new();
    public MilestoneData Milestones = new();
    public TaskCatalog Tasks = new();
    public VillageData Villages = new();
    public UpgradableEntityList Upgrades = new();
    public AttackEntityList AttackPoints = new();
    public VillageAttackCoins AttackCoins = new();
    public ExtraData Extra = new();
    public Versioning Version = new();
    public Hearthmerge.Game.Tutorial.Story.StoryTable Stories = new();
    /// <summary>
    /// A JsonElement that was not loaded has the kind Undefined, and reading a property from it
    /// throws, so test ValueKind before use.
    /// </summary>
    public JsonElement Products;
    public JsonElement ChainOffers;
    public JsonElement ContextualOffers;
    public JsonElement CoinsEvent;
    public JsonElement Environment;

    public static string RepoRoot
    {
        get
        {
            // Climbs from the folder of the running program until it finds the one that holds the
            // solution file, so the result does not depend on the working directory or on how deep
            // the build output lies.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Hearthmerge.slnx"))) return dir.FullName;
            throw new InvalidOperationException("Hearthmerge.slnx not found above " + AppContext.BaseDirectory);
        }
    }

    public static string ContentFolder => Path.Combine(RepoRoot, "src", "Hearthmerge.Game", "content");
    public static string AssetsFolder => Path.Combine(RepoRoot, "src", "Hearthmerge.Game", "assets");

    /// <summary>Every file that fails to parse adds one problem naming it; the others still load.</summary>
    public static ShippedContent Load(string folder, List<string> problems)
    {
        var c = new ShippedContent();
        c.Items = Record<ItemsCatalog>(folder, "ItemsCatalog.json", problems) ?? c.Items;
        c.Init = Record<InitTable>(folder, "InitTable.json", problems) ?? c.Init;
        c.Milestones = Record<MilestoneData>(folder, "MilestoneData.json", problems) ?? c.Milestones;
        c.Tasks = Record<TaskCatalog>(folder, "TaskCatalog.json", problems) ?? c.Tasks;
        c.Villages = Record<VillageData>(folder, "VillageData.json", problems) ?? c.Villages;
        c.Upgrades = Record<UpgradableEntityList>(folder, "UpgradableEntityList.json", problems) ?? c.Upgrades;
        c.AttackPoints = Record<AttackEntityList>(folder, "AttackEntityList.json", problems) ?? c.AttackPoints;
        c.AttackCoins = Record<VillageAttackCoins>(folder, "villageAtackCoins.json", problems) ?? c.AttackCoins;
        c.Extra = Record<ExtraData>(folder, "ExtraData.json", problems) ?? c.Extra;
        c.Version = Record<Versioning>(folder, AppVersionFile, problems) ?? c.Version;
        c.Stories = Record<Hearthmerge.Game.Tutorial.Story.StoryTable>(folder, Hearthmerge.Game.Tutorial.Story.StoryTable.FileName, problems) ?? c.Stories;
        // The result is dropped: this file only has to exist and parse. GameSettings.json below is
        // treated the same way.
        Record<Versioning>(folder, "_Temp_LatestVersioning.json", problems);
        c.Products = Document(folder, "IAPProducts.json", problems);
        c.ChainOffers = Document(folder, "ChainOffers.json", problems);
        c.ContextualOffers = Document(folder, "ContextualOffers.json", problems);
        c.CoinsEvent = Document(folder, "CoinsEvent.json", problems);
        c.Environment = Document(folder, "Environment.json", problems);
        Document(folder, "GameSettings.json", problems);
        return c;
    }

    /// <summary>
    /// Returns null both for an absent file and for one that Parse rejects, with a different
    /// message for each; Load then keeps the empty default.
    /// </summary>
    private static T? Record<T>(string folder, string file, List<string> problems) where T : JsonData<T>
    {
        string path = Path.Combine(folder, file);
        if (!File.Exists(path))
        {
            problems.Add($"{file}: file is missing");
            return null;
        }
        var record = JsonData<T>.Parse(File.ReadAllText(path));
        if (record == null) problems.Add($"{file}: does not parse into {typeof(T).Name}");
        return record;
    }

    private static JsonElement Document(string folder, string file, List<string> problems)
    {
        string path = Path.Combine(folder, file);
        if (!File.Exists(path))
        {
            problems.Add($"{file}: file is missing");
            return default;
        }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            // The clone is needed because the document is disposed on return, and an element still
            // tied to it could no longer be read.
            if (doc.RootElement.ValueKind == JsonValueKind.Object) return doc.RootElement.Clone();
        }
        catch (JsonException)
        {
        }
        problems.Add($"{file}: does not parse as a JSON object");
        return default;
    }
}
