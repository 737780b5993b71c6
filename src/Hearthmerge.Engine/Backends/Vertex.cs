using System.Numerics;
using Hearthmerge.Engine.Core;

namespace Hearthmerge.Engine.Backends;

/// <summary>A vertex in canvas coordinates with its texture coordinate (0..1) and colour.</summary>
public readonly record struct Vertex(Vector2 Position, Vector2 Uv, Color Color);
