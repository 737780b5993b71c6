using System.Numerics;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Nodes;

namespace Hearthmerge.Game.Core.Signals;

/// <summary>A task takes an item: its sprite flies from <see cref="Start"/> (canvas point) into <see cref="End"/>.</summary>
public readonly record struct TaskConsumeItemAnimationSignal(Sprite Sprite, Vector2 Start, Node End, Action? OnComplete) : ISignal;
