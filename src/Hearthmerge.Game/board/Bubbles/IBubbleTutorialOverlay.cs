using System.Numerics;
using Hearthmerge.Engine.Core;

namespace Hearthmerge.Game.Board.Bubbles;

/// <summary>What the first bubble's lesson needs of the screen: a frame round what to tap, and a hand on it.</summary>
public interface IBubbleTutorialOverlay
{
    /// <summary>Makes the overlay ready, still see-through.</summary>
    void ShowBlock();

    /// <summary>Makes it fully visible.</summary>
    void Reveal();

    void Hide();

    /// <summary>Frames <paramref name="mask"/> and puts the hand at <paramref name="hand"/>, both in canvas points.</summary>
    void Point(RectF mask, Vector2 hand);
}
