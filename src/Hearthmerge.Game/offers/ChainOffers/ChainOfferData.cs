using System.Text.Json.Serialization;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Storage;
using Hearthmerge.Game.Core.Json;
using Hearthmerge.Game.Data.Prefs;

namespace Hearthmerge.Game.Offers.ChainOffers;

/// <summary>
/// The chain offer's progress under "ChainOffer": which of the two lists the current or last offer uses, and the
/// first card of it not yet taken. Written at every change as one line holding exactly these two numbers.
/// </summary>
public sealed class ChainOfferData
{
    public const string Key = "ChainOffer";

    private readonly IKeyValueStore _store;
    private readonly ILog? _log;

    public ChainOfferData(IKeyValueStore store, ILog? log = null)
    {
        _store = store ?? throw new ArgumentNullException(nameof(store));
        _log = log;
    }

    public int ChainOfferListIndex { get; private set; }
    public int CurrentCardIndex { get; private set; }

    /// <summary>
    /// Reads the stored record; false (defaults kept) when there is none or it does not parse. A list outside
    /// 0..1 or a card outside the list's range, as a hand-edited store can hold, is put back in range.
    /// </summary>
    public bool GetData(Func<int, int>? cardCount = null)
    {
        string text = _store.GetString(Key, "");
        if (string.IsNullOrEmpty(text)) return false;
        if (!GameJson.TryDeserialize<Record>(text, out var record, out var error))
        {
            _log?.Error($"{Key}: {error}; the chain offer starts from its first list");
            return false;
        }
        int list = record.ChainOfferListIndex;
        int card = record.CurrentCardIndex;
        if (list is < 0 or > 1)
        {
            _log?.Error($"{Key}: list {list} does not exist; list 0 from its first card");
            list = 0;
            card = 0;
        }
        int cards = cardCount?.Invoke(list) ?? int.MaxValue;
        if (card < 0 || card > cards)
        {
            int mended = Math.Clamp(card, 0, Math.Max(0, cards));
            _log?.Error($"{Key}: card {card} is outside list {list}'s {cards}; card {mended}");
            card = mended;
        }
        ChainOfferListIndex = list;
        CurrentCardIndex = card;
        if (list != record.ChainOfferListIndex || card != record.CurrentCardIndex) Save();
        return true;
    }

    /// <summary>A new offer: the other list, from its first card, announced again by the notifications.</summary>
    public void ResetData(PrefsHelper? prefs)
    {
        prefs?.ResetChainOfferNotificationSet();
        ChainOfferListIndex = ChainOfferListIndex switch
        {
            0 => 1,
            1 => 0,
            var other => other,
        };
        CurrentCardIndex = 0;
        Save();
    }

    public void IncrementCard()
    {
        CurrentCardIndex++;
        Save();
    }

    public string ToJson() => GameJson.Serialize(new Record { ChainOfferListIndex = ChainOfferListIndex, CurrentCardIndex = CurrentCardIndex });

    public void Save()
    {
        _store.SetString(Key, ToJson());
        _store.Flush();
    }

    internal sealed class Record
    {
        [JsonRequired] public int ChainOfferListIndex;
        [JsonRequired] public int CurrentCardIndex;
    }
}
