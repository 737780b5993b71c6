namespace Hearthmerge.Game.Tutorial;

/// <summary>
/// Something that plays before the base tutorial at a new game's first start (the opening story). Bound in the
/// game scene's container; the base tutorial does not start while it holds.
/// </summary>
public interface ITutorialGate
{
    bool HoldsTutorial { get; }
}
