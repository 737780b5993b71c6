using System.Text.Json.Serialization;
using System.Collections.ObjectModel;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Reactivity;

namespace Hearthmerge.Game.Data.Player;

/// <summary>What the player owns. Every count notifies its listeners on change.</summary>
public sealed class PlayerResources
{
    [JsonPropertyName("energy")]
    public Reactive<int> Energy = new(GlobalConstants.MaxEnergy);
    [JsonPropertyName("gems")]
    public Reactive<int> Gems = new(GlobalConstants.BaseGems);
    [JsonPropertyName("tokens")]
    public Reactive<int> Tokens = new(GlobalConstants.BaseTokens);
    /// <summary>Stars of old saves; the resource bar moves them to coins and leaves -1.</summary>
    [JsonPropertyName("stars")]
    public Reactive<int> Stars = new(0);
    [JsonPropertyName("shields")]
    public Reactive<int> Shields = new(0);
    [JsonPropertyName("totalUpgrades")]
    public Reactive<int> TotalUpgrades = new(0);
    /// <summary>Item ids waiting in the reward area.</summary>
    [JsonPropertyName("rewards")]
    public ObservableCollection<string> Rewards = new();
}
