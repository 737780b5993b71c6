using System.Numerics;
using Hearthmerge.Game.Board.Rules;

namespace Hearthmerge.Game.Board.Effects;

/// <summary>
/// The board's flying pictures. Each call ends by calling its callback exactly once, also when the scene goes
/// or the app quits mid-flight; the rules never wait on a picture to pay or to change the board.
/// </summary>
public interface IBoardEffects
{
    void FloatText(string text, Vector2 start, Vector2 end, Action done);

    /// <summary>A new item flies from <paramref name="start"/> into <paramref name="target"/>'s slot.</summary>
    void SpawnFlight(IBoardCell target, Vector2 start, Action landed);

    /// <summary><paramref name="count"/> icons of <paramref name="sprite"/> fly to a counter; zero icons still call back.</summary>
    void CollectFlight(string? sprite, int count, Vector2 start, Vector2 end, Action done);

    /// <summary>Lands everything still flying at once.</summary>
    void CompleteAll();
}
