namespace Hearthmerge.Engine.Storage;

/// <summary>The stored number of each kind is part of the file format: never renumber.</summary>
internal enum ValueKind
{
    Int = 1,
    Float = 2,
    String = 3,
}
