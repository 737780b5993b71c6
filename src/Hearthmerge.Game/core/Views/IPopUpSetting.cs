namespace Hearthmerge.Game.Core.Views;

/// <summary>How a popup is shown: through the queue or at once, and its place in the queue.</summary>
public interface IPopUpSetting
{
    bool AddToQueue { get; set; }
    int PopupOrder { get; set; }
}
