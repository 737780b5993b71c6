using System.Numerics;

namespace Hearthmerge.Game.Progression.Villages;

/// <summary>What the village completion and the village list need of the main screen.</summary>
public interface IVillageTransitionScreen
{
    bool DontShowBoard { get; set; }

    void ShowProgressBar();
    void ShowItemsForCollection();
    void EnableScrollRect();
    void EnableAndSetUpgradeAmount();
    Vector2 GetEnergyPosition();
    Vector2 GetGemPosition();
    Vector2 GetToBoardPossition();
}
