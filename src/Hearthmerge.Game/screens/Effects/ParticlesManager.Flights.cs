/*
 * Defines the flights the particles manager runs, each a small time-driven animation over pictures
 * taken from that manager. Elapsed is set from outside; Advance only reads it, places the pictures
 * for that moment and says whether the run is over. Complete then gives pooled pictures back and
 * invokes the caller's callback. It may also be called early to land a flight at once, so it must
 * not rely on a last Advance having run.
 */
using System.Numerics;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Tweens;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.Signals;

namespace Hearthmerge.Game.Screens.Effects;

public sealed partial class ParticlesManager
{
    /// <summary>One animation: advanced each frame until it reports done, or landed at once.</summary>
    private abstract class Flight
    {
        /// <summary>
        /// A null completion is allowed: the flight still plays and tidies up, but in the kinds
        /// that can pay it then does not count as paying.
        /// </summary>
        protected Flight(ParticlesManager owner, Action? onComplete)
        {
            Owner = owner;
            OnComplete = onComplete;
        }

        public ParticlesManager Owner { get; }
        public Action? OnComplete { get; }

        /// <summary>Its landing pays the player something (coins, energy, an item into an order), so saving waits for it.</summary>
        public virtual bool PaysOnLanding => false;
        public float Elapsed { get; set; }

        /// <summary>Moves the pictures for the elapsed time; true once the animation has run its course.</summary>
        public abstract bool Advance();

        /// <summary>Tidies the pictures away and runs the caller's completion, in the order each kind promises.</summary>
        public abstract void Complete();

        /// <summary>
        /// Keeps a phase's progress at 1 when a long frame carries the time past its end.
        /// </summary>
        protected static float Clamp01(float t) => Math.Clamp(t, 0f, 1f);
    }

    /// <summary>
    /// Moves a group of icons in two phases: a burst from the start to each icon's own point, then
    /// a flight from there to a shared end. The icons share one clock, so they all arrive together.
    /// </summary>
    private sealed class CollectFlight : Flight
    {
        private readonly CollectAnimationSignal _signal;
        private readonly float _spawn;
        private readonly float _flight;

        public CollectFlight(ParticlesManager owner, CollectAnimationSignal signal, float flightTime)
            : base(owner, signal.OnComplete)
        {
            _signal = signal;
            // A negative spawn time counts as zero. The burst branch is then never entered, which
            // also keeps its division away from zero.
            _spawn = MathF.Max(0f, owner.SpawnDuration);
            _flight = flightTime;
        }

        /// <summary>
        /// Filled by the code that creates the flight; each burst point is where its icon's first
        /// phase ends and its second begins.
        /// </summary>
        public List<(Image Icon, Vector2 Burst)> Icons { get; } = new();

        public override bool PaysOnLanding => OnComplete != null && _signal.PaysOnLanding;

        public override bool Advance()
        {
            float t = Elapsed;
            foreach (var (icon, burst) in Icons)
            {
                if (t < _spawn)
                {
                    // Time is clamped before the easing and not after, so an ease that overshoots
                    // carries the icon past its burst point, as Vector2.Lerp does not clamp.
                    float u = Easing.Evaluate(Owner.SpawnEase, Clamp01(t / _spawn));
                    PlaceAt(icon, Vector2.Lerp(_signal.Start, burst, u));
                }
                else
                {
                    float u = Easing.Evaluate(Owner.FlyEase, Clamp01((t - _spawn) / _flight));
                    // Blends the size from the signal's scale to the manager's particle size: from
                    // 1 to 0.5, halfway through the eased flight gives 0.75.
                    icon.Scale = new Vector2(_signal.Scale + (Owner.ParticleSize - _signal.Scale) * u);
                    PlaceAt(icon, Vector2.Lerp(burst, _signal.End, u));
                }
            }
            return t >= _spawn + _flight;
        }

        public override void Complete()
        {
            // Icons go back first and the list is emptied, so none can be released twice; the
            // sound and the callback follow once the pictures are gone.
            foreach (var (icon, _) in Icons) Owner.ReleaseIcon(icon);
            Icons.Clear();
            Owner.PlaySoundOf(_signal.DespawnAudio);
            OnComplete?.Invoke();
        }
    }

    /// <summary>A picture that chases a node which may itself move, along an item curve.</summary>
    private sealed class FollowFlight : Flight
    {
        private readonly Node _target;
        private readonly Vector2 _start;
        private readonly Node _end;
        private readonly AnimationEase _ease;
        private readonly bool _pooled;
        private readonly bool _pays;
        private readonly float _duration;

        public FollowFlight(ParticlesManager owner, Node target, Vector2 start, Node end, AnimationEase ease, bool pooled, Action? onComplete,
            bool pays = false)
            : base(owner, onComplete)
        {
            _pays = pays;
            _target = target;
            _start = start;
            _end = end;
            _ease = ease;
            _pooled = pooled;
            // The duration is fixed from the distance at the start. If the end node moves later,
            // the picture changes speed but still arrives on time. With a speed of 2000 and bounds
            // of 0.25 and 0.6, a distance of 1000 takes 0.5 seconds and one of 100 is raised to
            // 0.25.
            _duration = ease.DurationFor(Vector2.Distance(start, CanvasCenterOf(end)));
        }

        public override bool PaysOnLanding => _pays && OnComplete != null;

        public override bool Advance()
        {
            // Returns without placing the picture, so the exact final position is left to
            // Complete.
            if (Elapsed >= _duration) return true;
            float u = _duration > 0 ? Elapsed / _duration : 1f;
            // Read again every frame, so the path bends towards wherever the end node is now.
            var end = CanvasCenterOf(_end);
            PlaceAt(_target, Vector2.Lerp(_start, end, Clamp01(_ease.Position.Evaluate(u))));
            // Only the position curve is clamped; the scale may pass 1, which lets a curve peak at
            // 1.15 for a pop.
            _target.Scale = new Vector2(_ease.Scale.Evaluate(u));
            return false;
        }

        public override void Complete()
        {
            if (_pooled)
            {
                // The consumed icon leaves from wherever it is; it is not snapped into the card first.
                Owner.ReleaseIcon((Image)_target);
            }
            else
            {
                // A target that is not pooled stays on screen, so it is put exactly on the end
                // node at full size, even when the flight is landed early.
                PlaceAt(_target, CanvasCenterOf(_end));
                _target.Scale = Vector2.One;
            }
            OnComplete?.Invoke();
        }
    }

    /// <summary>
    /// Fades a text in while it travels, holds it at the end, then fades it out in place. The total
    /// is the travel time plus 0.7 seconds; with a travel of 0.8 it holds until 1.3 and is gone at
    /// 1.5.
    /// </summary>
    private sealed class FloatTextFlight : Flight
    {
        private const float Hold = 0.5f;
        private const float Fade = 0.2f;
        private readonly TextLabel _label;
        private readonly FloatTextAnimationSignal _signal;
        private readonly float _travel;

        public FloatTextFlight(ParticlesManager owner, TextLabel label, FloatTextAnimationSignal signal) : base(owner, signal.OnComplete)
        {
            _label = label;
            _signal = signal;
            // With zero travel the first branch is skipped, so nothing is divided by zero and the
            // text begins with the hold.
            _travel = MathF.Max(0f, owner.TextDuration);
        }

        public override bool Advance()
        {
            float t = Elapsed;
            if (t < _travel)
            {
                // Clamped after the easing, unlike the collect flight, because the same value
                // drives the alpha; an overshooting ease therefore stops at the end point.
                float u = Clamp01(Easing.Evaluate(Owner.TextSpawnEase, t / _travel));
                _label.Color = WithAlpha(u);
                PlaceAt(_label, Vector2.Lerp(_signal.Start, _signal.End, u));
            }
            else if (t < _travel + Hold)
            {
                _label.Color = WithAlpha(1f);
                PlaceAt(_label, _signal.End);
            }
            else
            {
                _label.Color = WithAlpha(1f - Clamp01((t - _travel - Hold) / Fade));
            }
            return t >= _travel + Hold + Fade;
        }

        public override void Complete()
        {
            Owner.ReleaseLabel(_label);
            OnComplete?.Invoke();
        }

        /// <summary>
        /// Replaces the whole colour, so the label is drawn white whatever colour it had before.
        /// </summary>
        private static Color WithAlpha(float a) => new(255, 255, 255, (byte)MathF.Round(Clamp01(a) * 255f));
    }

    /// <summary>
    /// Lifts an icon with text by a fixed 150 units in one second, then fades it out over 0.2
    /// seconds at the top.
    /// </summary>
    private sealed class FloatIconFlight : Flight
    {
        private const float Rise = 150f;
        private const float Travel = 1f;
        private const float Fade = 0.2f;
        private readonly TextImageParticle _particle;
        private readonly Vector2 _start;

        public FloatIconFlight(ParticlesManager owner, TextImageParticle particle, FloatTextImageAnimationSignal signal)
            : base(owner, signal.OnComplete)
        {
            _particle = particle;
            _start = signal.Start;
        }

        public override bool Advance()
        {
            float t = Elapsed;
            // The cubic ease climbs fast and settles: at half a second it gives 0.875, so the
            // particle has already risen 131.25 of its 150 units.
            float u = Easing.Evaluate(Ease.OutCubic, Clamp01(t / Travel));
            // The canvas grows downwards, so rising is a smaller y.
            PlaceAt(_particle, _start - new Vector2(0, Rise * u));
            _particle.Alpha = t <= Travel ? 1f : 1f - Clamp01((t - Travel) / Fade);
            return t >= Travel + Fade;
        }

        public override void Complete()
        {
            // The callback runs while the particle is still held and the release comes after, the
            // reverse of the collect and text flights.
            OnComplete?.Invoke();
            Owner.ReleaseParticle(_particle);
        }
    }
}
