/*
 * Carries a popup's queueing choice and its order together as one IPopUpSetting; both values stay
 * writable after construction.
 */
namespace Hearthmerge.Game.Core.Views;

public sealed class QueuePopupSettings : IPopUpSetting
{
    public QueuePopupSettings(bool addToQueue, int popupOrder)
    {
        this.AddToQueue = addToQueue;
        this.PopupOrder = popupOrder;
    }

    public bool AddToQueue { get; set; }
    public int PopupOrder { get; set; }
}
