using System.Numerics;

namespace Hearthmerge.Engine.Backends;

/// <summary>The pointer as it stands at the start of a frame, in window pixels.</summary>
public readonly record struct InputSnapshot(Vector2 PointerPosition, bool PrimaryDown, float WheelDelta, bool PointerInWindow = true);
