/*
 * Plays a one-shot tween flourish that leaves the node hidden whenever it is not running. The
 * constructor builds a glow and a ring of sparks once and switches the node off; Restart reuses
 * those images, resetting their scale and alpha before queuing every tween on one sequence. The
 * active flag doubles as the playing state, so the sequence's last act is to hide the node.
 */
using System.Numerics;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Tweens;
using Hearthmerge.Engine.Widgets;

namespace Hearthmerge.Game.Progression.Upgrades;

/// <summary>
/// The flourish of a building step: a large faint star swells and turns behind the building while a ring of
/// small stars bursts out and fades. Restarting it mid-play starts it over; it takes no taps.
/// </summary>
public sealed class UpgradeBurst : Node
{
    public const float Duration = 0.7f;
    private const int Sparks = 8;
    private const float Reach = 150f;

    private readonly Image _glow;
    private readonly List<Image> _sparks = new();

    public UpgradeBurst(Sprite? star) : base("UpgradeAnimation")
    {
        RaycastTarget = false;
        Size = new Vector2(10, 10);
        _glow = Add(new Image(star ?? Look.Square, "Glow") { Size = new Vector2(260, 260), RaycastTarget = false, PreserveAspect = true });
        // Only the plain square is tinted; a supplied star keeps its own colours.
        if (star == null) _glow.Color = new Color(255, 236, 150);
        for (int i = 0; i < Sparks; i++)
        {
            var spark = Add(new Image(star ?? Look.Square, "Spark" + i) { Size = new Vector2(44, 44), RaycastTarget = false, PreserveAspect = true });
            if (star == null) spark.Color = Look.StarOn;
            _sparks.Add(spark);
        }
        SetActive(false);
    }

    public bool IsPlaying => ActiveSelf;

    public void Restart()
    {
        SetActive(false);
        SetActive(true);
        // Tweens are reached through the tree, so a detached burst hides again and IsPlaying stays
        // false.
        if (Tree == null)
        {
            SetActive(false);
            return;
        }
        var tweens = Tree.Host.Tweens;
        // Finds the earlier run through the SetTarget(this) below; left alive, its closing
        // callback would hide the new run early.
        tweens.Kill(this);
        var sequence = tweens.Sequence();
        _glow.Scale = new Vector2(0.3f);
        _glow.Alpha = 0.55f;
        _glow.Rotation = 0f;
        sequence.Insert(0f, _glow.ScaleTo(1.3f, Duration).SetEase(Ease.OutCubic));
        sequence.Insert(0f, _glow.RotateTo(40f, Duration));
        sequence.Insert(0f, _glow.FadeTo(0f, Duration).SetEase(Ease.InSine));
        for (int i = 0; i < _sparks.Count; i++)
        {
            var spark = _sparks[i];
            // Eight sparks sit 45 degrees apart: i = 2 gives a quarter turn and ends at about (0,
            // 150).
            float angle = MathF.Tau * i / _sparks.Count;
            spark.Position = Vector2.Zero;
            spark.Scale = new Vector2(0.4f);
            spark.Alpha = 1f;
            sequence.Insert(0f, spark.MoveTo(new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * Reach, Duration).SetEase(Ease.OutCubic));
            sequence.Insert(0f, spark.ScaleTo(1f, Duration * 0.5f).SetEase(Ease.OutBack));
            // The fade starts at 0.28 s, before the growth ends at 0.35 s, and finishes at 0.7 s
            // with the move.
            sequence.Insert(Duration * 0.4f, spark.FadeTo(0f, Duration * 0.6f));
        }
        sequence.AppendCallback(() => SetActive(false));
        sequence.SetTarget(this).BindTo(Lifetime);
    }
}
