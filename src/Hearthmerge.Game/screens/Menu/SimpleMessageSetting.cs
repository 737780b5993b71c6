using Hearthmerge.Game.Core.Views;

namespace Hearthmerge.Game.Screens.Menu;

/// <summary>A toast's text and how long it stays: above 0 that many seconds, 0 until the next press, below 0 until hidden.</summary>
public sealed class SimpleMessageSetting : IPopUpSetting
{
    public string message { get; set; } = "";
    public float timeToShow { get; set; }
    public bool addToQueue { get; set; }
    public int popupOrder { get; set; }
}
