/*
 * Keeps the offer queues and ids in memory and copies them to and from one JSON text in the
 * key-value store, with Record as the stored shape. GetData should run before the first Save,
 * because Save writes the whole record over whatever was stored. The id setters save by
 * themselves. The queues are handed out as live lists, so code that adds or removes an entry has
 * to call Save afterwards, as TimedOfferRun does through its save delegate.
 */
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Storage;
using Hearthmerge.Game.Core.Json;

namespace Hearthmerge.Game.Offers.Contextual;

/// <summary>
/// The queues and last-started ids of the village, milestone and follow-up offers under "ContextualOffers",
/// shared by their three controllers. Saved at every change as one line; the last two members are kept for
/// the record's shape and always written empty.
/// </summary>
public sealed class ContextualOffersData
{
    public const string Key = "ContextualOffers";

    private readonly IKeyValueStore _store;
    private readonly ILog? _log;

    public ContextualOffersData(IKeyValueStore store, ILog? log = null)
    {
        _store = store ?? throw new ArgumentNullException(nameof(store));
        _log = log;
    }

    /// <summary>
    /// GetData puts a new list in place of this one, so read the property again rather than keep
    /// the list; the follow-up controllers pass TimedOfferRun a delegate that does so.
    /// </summary>
    public List<int> MilestoneOfferQueue { get; private set; } = new();
    /// <summary>
    /// Zero means nothing has started, and TimedOfferRun finds no offer for it. A nonzero id stays
    /// after its offer ends.
    /// </summary>
    public int ActiveMilestoneOffer { get; private set; }
    public List<int> VillageCompletedOfferQueue { get; private set; } = new();
    public int ActiveVillageCompletedOffer { get; private set; }
    public List<int> OfferBoughtOffersQueue { get; private set; } = new();
    public int ActiveOfferBoughtOffer { get; private set; }
    public List<int> OfferExpiredOffersQueue { get; private set; } = new();
    public int ActiveOfferExpiredOffer { get; private set; }

    /// <summary>False, with empty queues and no active ids, when nothing is stored or the value does not parse.</summary>
    public bool GetData()
    {
        string text = _store.GetString(Key, "");
        // Both false returns leave the properties untouched, so the queues are empty only if
        // nothing filled them before the call.
        if (string.IsNullOrEmpty(text)) return false;
        if (!GameJson.TryDeserialize<Record>(text, out var record, out var error))
        {
            _log?.Error($"{Key}: {error}; the offer queues start empty");
            return false;
        }
        // A null list in the stored text becomes an empty one, so callers can count and add
        // without a check.
        MilestoneOfferQueue = record.MilestoneOfferQueue ?? new();
        ActiveMilestoneOffer = record.ActiveMilestoneOffer;
        VillageCompletedOfferQueue = record.VillageCompletedOfferQueue ?? new();
        ActiveVillageCompletedOffer = record.ActiveVillageCompletedOffer;
        OfferBoughtOffersQueue = record.OfferBoughtOffersQueue ?? new();
        ActiveOfferBoughtOffer = record.ActiveOfferBoughtOffer;
        OfferExpiredOffersQueue = record.OfferExpiredOffersQueue ?? new();
        ActiveOfferExpiredOffer = record.ActiveOfferExpiredOffer;
        return true;
    }

    public void SetActiveVillageCompletedOfferID(int id) { ActiveVillageCompletedOffer = id; Save(); }
    public void SetActiveMilestoneOfferID(int id) { ActiveMilestoneOffer = id; Save(); }
    /// <summary>
    /// Saves with the queue as it stands. When TimedOfferRun starts 7 from [7, 9], this stores 7
    /// beside [7, 9], and the save after the removal stores [9].
    /// </summary>
    public void SetActiveOfferBoughtOfferID(int id) { ActiveOfferBoughtOffer = id; Save(); }
    public void SetActiveOfferExpiredOfferID(int id) { ActiveOfferExpiredOffer = id; Save(); }

    public string ToJson() => GameJson.Serialize(new Record
    {
        MilestoneOfferQueue = MilestoneOfferQueue,
        ActiveMilestoneOffer = ActiveMilestoneOffer,
        VillageCompletedOfferQueue = VillageCompletedOfferQueue,
        ActiveVillageCompletedOffer = ActiveVillageCompletedOffer,
        OfferBoughtOffersQueue = OfferBoughtOffersQueue,
        ActiveOfferBoughtOffer = ActiveOfferBoughtOffer,
        OfferExpiredOffersQueue = OfferExpiredOffersQueue,
        ActiveOfferExpiredOffer = ActiveOfferExpiredOffer,
    });

    public void Save()
    {
        _store.SetString(Key, ToJson());
        // Flushing after the write makes it cover the new text.
        _store.Flush();
    }

    /// <summary>
    /// Members are copied by hand, so a new one must be added here, in GetData and in ToJson to
    /// survive a reload.
    /// </summary>
    internal sealed class Record
    {
        public List<int>? MilestoneOfferQueue = new();
        public int ActiveMilestoneOffer;
        public List<int>? VillageCompletedOfferQueue = new();
        public int ActiveVillageCompletedOffer;
        public List<int>? OfferBoughtOffersQueue = new();
        public int ActiveOfferBoughtOffer;
        public List<int>? OfferExpiredOffersQueue = new();
        public int ActiveOfferExpiredOffer;
        // Never read back: written for the record's shape only.
        public List<int> OfferEndedOfferQueue = new();
#pragma warning disable CS0649 // always written as 0
        public int ActiveOfferEndedOffer;
#pragma warning restore CS0649
    }
}
