using System.Text.Json.Serialization;

namespace Hearthmerge.Game.Data.Content;

public sealed class Milestone
{
    [JsonPropertyName("id")]
    public int Id;
    /// <summary>Village number at which the milestone unlocks.</summary>
    [JsonPropertyName("unlockLevel")]
    public int UnlockLevel;
    /// <summary>Opens board content; otherwise it is shown as still to come.</summary>
    [JsonPropertyName("hasContent")]
    public bool HasContent;
    [JsonPropertyName("easyItems")]
    public List<string> EasyItems = new();
    [JsonPropertyName("mediumItems")]
    public List<string> MediumItems = new();
    [JsonPropertyName("hardItems")]
    public List<string> HardItems = new();
}
