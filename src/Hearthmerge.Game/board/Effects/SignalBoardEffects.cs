using System.Numerics;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Game.Board.Rules;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Core.StandIns;
using Hearthmerge.Game.Core.Utilities;

namespace Hearthmerge.Game.Board.Effects;

/// <summary>
/// The board's effects as the game's animation signals, for the scene's effects player to draw. That player lands
/// every flight when the scene goes, so there is nothing to land here.
/// </summary>
public sealed class SignalBoardEffects : IBoardEffects
{
    private readonly ISignalBus _signal;
    private readonly Func<string?, Sprite> _sprite;

    public SignalBoardEffects(ISignalBus signal, SpriteLoader sprites)
        : this(signal, (sprites ?? throw new ArgumentNullException(nameof(sprites))).Load)
    {
    }

    public SignalBoardEffects(ISignalBus signal, Func<string?, Sprite> sprite)
    {
        _signal = signal ?? throw new ArgumentNullException(nameof(signal));
        _sprite = sprite ?? throw new ArgumentNullException(nameof(sprite));
    }

    public void FloatText(string text, Vector2 start, Vector2 end, Action done) =>
        _signal.Fire(new FloatTextAnimationSignal(text, start, end, done));

    public void SpawnFlight(IBoardCell target, Vector2 start, Action landed)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target is ViewBoardCell cell && cell.Mover.Parent is { } home)
            _signal.Fire(new SpawnItemAnimationSignal(cell.Mover, start, home, landed));
        else
            landed();
    }

    // The board pays a collected item in the same step it leaves the board; the flight is only the picture.
    public void CollectFlight(string? sprite, int count, Vector2 start, Vector2 end, Action done) =>
        _signal.Fire(new CollectAnimationSignal(_sprite(sprite), count, start, end, done, Audio.None, Audio.None, paysOnLanding: false));

    public void CompleteAll()
    {
    }
}
