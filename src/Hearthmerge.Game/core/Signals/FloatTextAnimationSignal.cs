using System.Numerics;

namespace Hearthmerge.Game.Core.Signals;

/// <summary>Floats a short text from <see cref="Start"/> to <see cref="End"/> (canvas points).</summary>
public readonly record struct FloatTextAnimationSignal(string Text, Vector2 Start, Vector2 End, Action? OnComplete) : ISignal;
