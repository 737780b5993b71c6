namespace Hearthmerge.Engine.Widgets;

/// <summary>What a scroll view does at the ends of its content.</summary>
public enum ScrollMovement
{
    /// <summary>No bounds: the content goes wherever it is moved.</summary>
    Unrestricted,

    /// <summary>The content can be pulled past an end and springs back when let go.</summary>
    Elastic,

    /// <summary>The content stops at the ends.</summary>
    Clamped,
}
