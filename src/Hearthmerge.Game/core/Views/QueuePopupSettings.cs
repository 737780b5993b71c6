namespace Hearthmerge.Game.Core.Views;

public sealed class QueuePopupSettings : IPopUpSetting
{
    public QueuePopupSettings(bool addToQueue, int popupOrder)
    {
        this.addToQueue = addToQueue;
        this.popupOrder = popupOrder;
    }

    public bool addToQueue { get; set; }
    public int popupOrder { get; set; }
}
