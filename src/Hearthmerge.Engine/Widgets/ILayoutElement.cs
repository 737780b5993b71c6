using System.Numerics;

namespace Hearthmerge.Engine.Widgets;

/// <summary>A node that knows how big it wants to be; layout groups ask it instead of reading its size.</summary>
public interface ILayoutElement
{
    Vector2 PreferredSize { get; }
}
