using Hearthmerge.Game.Core.Views;

namespace Hearthmerge.Game.Screens.Menu;

/// <summary>A toast's text and how long it stays: above 0 that many seconds, 0 until the next press, below 0 until hidden.</summary>
public sealed class SimpleMessageSetting : IPopUpSetting
{
    public string Message { get; set; } = "";
    public float TimeToShow { get; set; }
    public bool AddToQueue { get; set; }
    public int PopupOrder { get; set; }
}
