namespace Hearthmerge.Game.Core.Signals;

/// <summary>A resource counter grew; <see cref="Resource"/> is "Energy", "Gems", "Coins" or "Stars".</summary>
public readonly record struct CollectResourcesSignal(string Resource) : ISignal
{
    public const string Energy = "Energy";
    public const string Gems = "Gems";
    public const string Coins = "Coins";
    public const string Stars = "Stars";
}
