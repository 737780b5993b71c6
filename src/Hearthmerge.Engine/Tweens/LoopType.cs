namespace Hearthmerge.Engine.Tweens;

public enum LoopType
{
    /// <summary>Each loop plays from the start again.</summary>
    Restart,

    /// <summary>Every other loop plays backwards, so the value swings to and fro.</summary>
    Yoyo,
}
