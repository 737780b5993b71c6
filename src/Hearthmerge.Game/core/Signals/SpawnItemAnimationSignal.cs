using System.Numerics;
using Hearthmerge.Engine.Nodes;

namespace Hearthmerge.Game.Core.Signals;

/// <summary>Moves the caller's <see cref="Target"/> view from <see cref="Start"/> (canvas point) to <see cref="End"/>, following it.</summary>
public readonly record struct SpawnItemAnimationSignal(Node Target, Vector2 Start, Node End, Action? OnComplete,
    AnimationEaseType AnimationType = AnimationEaseType.spawnItems) : ISignal;
