using System.Numerics;

namespace Hearthmerge.Engine.Backends;

/// <summary>
/// The pointer as it stands at the start of a frame, in window pixels. <paramref name="Tapped"/> says the primary
/// button went down and up again since the last frame, so a tap quicker than a frame still counts.
/// <paramref name="BackPressed"/> says the back key (Escape) went down since the last frame. <paramref name="TypedKeys"/>
/// holds the letter (A to Z), digit, backspace ('\b') and enter ('\n') keys that went down since then, in order.
/// </summary>
public readonly record struct InputSnapshot(Vector2 PointerPosition, bool PrimaryDown, float WheelDelta, bool PointerInWindow = true,
    bool Tapped = false, bool BackPressed = false, string TypedKeys = "");
