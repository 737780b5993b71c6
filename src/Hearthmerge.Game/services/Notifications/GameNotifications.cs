/*
 * Holds the fixed ids of the notifications and the title and body that belong to each.
 * NotificationsController picks an id, looks its texts up here and passes both to the notification
 * service, and it uses TrayIds to clear shown notifications. An id therefore has to be unique and
 * needs an entry in Texts before it can be scheduled.
 */
namespace Hearthmerge.Game.Services.Notifications;

/// <summary>The ids and texts of the game's notifications.</summary>
public static class GameNotifications
{
    public const int EnergyId = 100;
    public const int PresentId = 101;
    public const int VillageHelpId = 102;
    public const int DeepDiveOfferId = 200;
    public const int AdventureOfferId = 201;
    public const int ComingSoonId = 300;
    public const int EventIsHereId = 301;
    public const int DayLeftId = 302;
    public const int HoursLeftId = 303;
    public const int AttackId = 400;

    /// <summary>The ids taken off the tray at every pause and return.</summary>
    public static readonly int[] TrayIds = [EnergyId, PresentId, VillageHelpId, DeepDiveOfferId, AdventureOfferId];

    /// <summary>
    /// The lookup by id throws KeyNotFoundException when the entry is missing, so a new id and its
    /// texts have to be added together. Two entries with the same id would silently keep only the
    /// later one.
    /// </summary>
    public static readonly IReadOnlyDictionary<int, (string Title, string Body)> Texts = new Dictionary<int, (string, string)>
    {
        [EnergyId] = ("⚡ Energy Refilled", "All your energy is refilled! Let’s Play!"),
        [PresentId] = ("👋 There's a present for you!", "Complete the Village and Get the surprise!"),
        [VillageHelpId] = ("🐧 Have you seen Gubbel?", "He needs your help upgrading the village!"),
        [DeepDiveOfferId] = ("🤿 Ready for a dive in the chain of treasure?", "Deep Dive Treasure Offer is here come to get FREE rewards!"),
        [AdventureOfferId] = ("🗺 Hurry up a big adventure is waiting for you!", "Adventure Treasure Offer is here come to get FREE rewards!"),
        [ComingSoonId] = ("☂ Get your umbrella and get ready.", "It's going to rain rewards soon!"),
        [EventIsHereId] = ("💰 Event is here!", "How many coins can you collect?"),
        [DayLeftId] = ("⏱ Tick-tock the time is running out!", "24 hours left to get your rewards!"),
        [HoursLeftId] = ("💎 Hurry up!!", "Few hours left to get your rewards."),
        [AttackId] = ("😱 Your village is being attacked!", "Come back to collect shields and protect your village."),
    };
}
