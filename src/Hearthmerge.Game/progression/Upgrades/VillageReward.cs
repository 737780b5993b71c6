using Hearthmerge.Engine.Assets;

namespace Hearthmerge.Game.Progression.Upgrades;

/// <summary>What finishing the current village pays: its reward item's picture, and the texts of its gems and energy.</summary>
public readonly record struct VillageReward(Sprite? Item, string Gems, string Energy);
