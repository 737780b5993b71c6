/*
 * Lists the event popup's faces: running, all collected and over.
 */
namespace Hearthmerge.Game.Offers.CoinsEvent;

public enum CoinsEventPopupFace
{
    Update,
    Completed,
    Timeout,
}
