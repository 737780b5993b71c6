using System.Collections.ObjectModel;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Reactivity;

namespace Hearthmerge.Game.Data.Player;

/// <summary>What the player owns. Every count notifies its listeners on change.</summary>
public sealed class PlayerResources
{
    public Reactive<int> energy = new(GlobalConstants.MAX_ENERGY);
    public Reactive<int> gems = new(GlobalConstants.BASE_GEMS);
    public Reactive<int> tokens = new(GlobalConstants.BASE_TOKENS);
    /// <summary>Stars of old saves; the resource bar moves them to coins and leaves -1.</summary>
    public Reactive<int> stars = new(0);
    public Reactive<int> shields = new(0);
    public Reactive<int> totalUpgrades = new(0);
    /// <summary>Item ids waiting in the reward area.</summary>
    public ObservableCollection<string> rewards = new();
}
