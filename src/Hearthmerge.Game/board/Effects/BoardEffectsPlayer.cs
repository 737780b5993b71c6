/*
 * Draws board effects as tween sequences on nodes added to one layer, except spawn flights, which
 * move the cell's own mover. Public methods take canvas points, and those placed on the layer are
 * converted to its local space. Each sequence goes through Track, which guards the callback and
 * lists the tween so that CompleteAll can finish it early.
 */
using System.Numerics;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Tweens;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Board.Rules;

namespace Hearthmerge.Game.Board.Effects;

/// <summary>
/// A plain rendition of the board's effects on a layer above the board: texts that rise and fade, new items that
/// fly home while growing, and icons that fly to a counter. Every effect ends with its callback once; leaving the
/// scene or quitting lands them all at once.
/// </summary>
public sealed class BoardEffectsPlayer : IBoardEffects
{
    public const float FloatTextSeconds = 1f;
    public const float FloatTextHoldSeconds = 0.5f;
    public const float FadeSeconds = 0.2f;
    public const float FlySpeed = 2000f;
    public const float MinSpawnSeconds = 0.2f;
    public const float MaxSpawnSeconds = 0.6f;
    public const float MinCollectSeconds = 0.5f;
    public const float IconSize = 64f;

    private readonly Node _layer;
    private readonly TweenManager _tweens;
    private readonly Func<string, Sprite?> _sprites;
    private readonly List<Tween> _running = new();

    public BoardEffectsPlayer(Node layer, TweenManager tweens, Func<string, Sprite?>? sprites = null)
    {
        _layer = layer ?? throw new ArgumentNullException(nameof(layer));
        _tweens = tweens ?? throw new ArgumentNullException(nameof(tweens));
        // Without a lookup every sprite resolves to null, and collect icons are drawn as plain
        // tinted squares.
        _sprites = sprites ?? (_ => null);
    }

    /// <summary>
    /// Reading the count also prunes tweens that are no longer active.
    /// </summary>
    public int Running
    {
        get
        {
            _running.RemoveAll(t => !t.IsActive);
            return _running.Count;
        }
    }

    public void FloatText(string text, Vector2 start, Vector2 end, Action done)
    {
        ArgumentNullException.ThrowIfNull(done);
        var label = Place(new TextLabel(text ?? "", "FloatText")
        {
            FontSize = 44f,
            HorizontalAlignment = Engine.Text.HorizontalTextAlignment.Center,
            OutlineWidth = 3f,
            Size = new Vector2(480f, 64f),
        }, start);
        var to = LayerPoint(end);
        var sequence = _tweens.Sequence();
        sequence.Append(label.MoveTo(to, FloatTextSeconds).SetEase(Ease.OutCubic));
        sequence.AppendInterval(FloatTextHoldSeconds);
        sequence.Append(label.FadeTo(0f, FadeSeconds));
        Track(sequence, () =>
        {
            label.Destroy();
            done();
        });
    }

    public void SpawnFlight(IBoardCell target, Vector2 start, Action landed)
    {
        ArgumentNullException.ThrowIfNull(landed);
        // Other cell kinds have no mover to animate, so the landing is reported immediately.
        if (target is not ViewBoardCell cell)
        {
            landed();
            return;
        }
        var mover = cell.Mover;
        // Time follows distance within limits: 800 units take 0.4 s, 100 would take 0.05 s and is
        // raised to 0.2 s, 3000 would take 1.5 s and is cut to 0.6 s.
        float seconds = Math.Clamp(Vector2.Distance(start, target.WorldPosition) / FlySpeed, MinSpawnSeconds, MaxSpawnSeconds);
        var sequence = _tweens.Sequence();
        // Zero is the mover's resting place inside its parent, and the start point only affects
        // the duration.
        sequence.Append(mover.MoveTo(Vector2.Zero, seconds).SetEase(Ease.OutQuad));
        sequence.Join(mover.ScaleTo(1f, seconds).SetEase(Ease.OutBack));
        Track(sequence, landed);
    }

    public void CollectFlight(string? sprite, int count, Vector2 start, Vector2 end, Action done)
    {
        ArgumentNullException.ThrowIfNull(done);
        // Only a lower limit applies here: 600 units take 0.5 s instead of 0.3 s, while 3000 take
        // the full 1.5 s.
        float seconds = MathF.Max(MinCollectSeconds, Vector2.Distance(start, end) / FlySpeed);
        var picture = sprite == null ? null : _sprites(sprite);
        var icons = new List<Node>();
        var to = LayerPoint(end);
        var sequence = _tweens.Sequence();
        for (int i = 0; i < count; i++)
        {
            var icon = Place(new Image(picture, "CollectIcon")
            {
                Size = new Vector2(IconSize, IconSize),
                Color = picture == null ? new Color(255, 214, 90) : Color.White,
            }, start);
            icons.Add(icon);
            // Staggered a little so a handful of icons reads as a stream, not one blob.
            sequence.Insert(i * 0.04f, icon.MoveTo(to, seconds).SetEase(Ease.InOutQuad));
        }
        // With no icons the sequence would have no length, so the wait stands in for the flight
        // and the callback comes after the usual time. Otherwise the last icon sets the end: five
        // icons at 0.5 s finish at 0.66 s.
        sequence.AppendInterval(count == 0 ? seconds : 0f);
        Track(sequence, () =>
        {
            foreach (var icon in icons) icon.Destroy();
            done();
        });
    }

    public void CompleteAll()
    {
        // Completing a tween runs its callback, which may start another effect and change the
        // list, so a copy is walked. Effects started that way are not landed by this call.
        var running = _running.ToArray();
        _running.Clear();
        foreach (var tween in running) tween.Kill(complete: true);
    }

    private void Track(Tween tween, Action onEnd)
    {
        bool ended = false;
        tween.OnComplete(() =>
        {
            if (ended) return;
            // Set before the callback runs, so a completion triggered from inside it does nothing.
            ended = true;
            onEnd();
        });
        _running.Add(tween);
    }

    private T Place<T>(T node, Vector2 canvasPoint) where T : Node
    {
        // Zero anchors make the position count from the layer's origin, matching the converted
        // point.
        node.AnchorMin = node.AnchorMax = Vector2.Zero;
        node.Position = LayerPoint(canvasPoint);
        _layer.AddChild(node);
        return node;
    }

    private Vector2 LayerPoint(Vector2 canvasPoint) => _layer.CanvasToLocal(canvasPoint);
}
