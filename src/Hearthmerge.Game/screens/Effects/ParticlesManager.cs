using System.Numerics;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Pooling;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Engine.Tweens;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Core.StandIns;
using Hearthmerge.Game.Data.Content;
using SoundManager = Hearthmerge.Game.Screens.Sound.SoundManager;

namespace Hearthmerge.Game.Screens.Effects;

/// <summary>
/// Plays every flying and floating reward of the interface from the five animation signals. Callers grant in
/// the signal's completion, so each completion runs exactly once: when its picture lands, or at once when the
/// scene goes away or the app is leaving (<see cref="CompleteAll"/>). While a landing that pays is pending the
/// save gate is held, so no save can catch one half of a trade; texts and the pictures of items already on the
/// board owe nothing and never hold it.
/// </summary>
public sealed partial class ParticlesManager : Node
{
    public const string SaveHoldOwner = "reward_flight";

    private readonly ISignalBus _signal;
    private readonly IRandomRange _random;
    private readonly SaveGate? _saveGate;
    private readonly Func<SoundManager?> _sound;
    private readonly NodePool<Image> _pool;
    private readonly NodePool<TextLabel> _textPool;
    private readonly NodePool<TextImageParticle> _textImagePool;
    private readonly List<Flight> _flights = new();
    private readonly List<Flight> _finished = new();
    private int _heldCompletions;
    private bool _subscribed;

    public ParticlesManager(ISignalBus signal, IRandomRange? random = null, SaveGate? saveGate = null,
        Func<SoundManager?>? sound = null) : base("ParticlesManager")
    {
        _signal = signal ?? throw new ArgumentNullException(nameof(signal));
        _random = random ?? SharedRandomRange.Instance;
        _saveGate = saveGate;
        _sound = sound ?? (() => SoundManager.SMInstance);
        Stretch();
        var idle = Add(new Node("Idle"));
        idle.SetActive(false);
        _pool = new NodePool<Image>(() => new Image($"Particle ({ChildCount()})") { Size = new Vector2(110, 110) }, idle, OnTake);
        _textPool = new NodePool<TextLabel>(MakeLabel, idle, OnTake, l => l.Color = Color.White);
        _textImagePool = new NodePool<TextImageParticle>(() => new TextImageParticle($"Text Particle ({ChildCount()})"), idle,
            OnTake, p => p.Alpha = 1f);
        Subscribe();
    }

    public AnimationEase SpawnItemsEase { get; set; } = AnimationEase.SpawnItems;
    public AnimationEase TaskConsumeEase { get; set; } = AnimationEase.TaskConsume;
    public Ease SpawnEase { get; set; } = Ease.OutSine;
    public Ease FlyEase { get; set; } = Ease.InSine;
    public float SpawnDuration { get; set; } = 0.3f;
    public float FlySpeed { get; set; } = 2000f;
    public float ParticleSize { get; set; } = 0.8f;
    public Ease TextSpawnEase { get; set; } = Ease.OutSine;
    public float TextDuration { get; set; } = 1f;

    /// <summary>Animations under way.</summary>
    public int Running => _flights.Count;

    /// <summary>Icons, labels and icon-and-text particles made so far; a steady stream stops growing this.</summary>
    public int PooledObjects => _pool.CountAll + _textPool.CountAll + _textImagePool.CountAll;

    /// <summary>Flight time of a collect burst: at least half a second; a speed of zero or less flies the minimum.</summary>
    public float CollectFlightTime(Vector2 start, Vector2 end)
    {
        const float min = 0.5f;
        if (!(FlySpeed > 0f)) return min;
        float time = Vector2.Distance(start, end) / FlySpeed;
        return float.IsFinite(time) ? MathF.Max(min, time) : min;
    }

    /// <summary>Lands everything in flight now: pictures jump to their end, and every pending completion runs once.</summary>
    public void CompleteAll()
    {
        // A completion may fire a new signal; that one lands too before this returns.
        for (int guard = 0; guard < 16 && _flights.Count > 0; guard++)
        {
            var landing = _flights.ToArray();
            _flights.Clear();
            foreach (var flight in landing) Finish(flight);
        }
    }

    protected override void OnUpdate(float deltaTime)
    {
        if (_flights.Count == 0) return;
        _finished.Clear();
        int count = _flights.Count;
        for (int i = 0; i < count; i++)
        {
            var flight = _flights[i];
            flight.Elapsed += deltaTime;
            if (flight.Advance()) _finished.Add(flight);
        }
        if (_finished.Count == 0) return;
        foreach (var flight in _finished) _flights.Remove(flight);
        foreach (var flight in _finished) Finish(flight);
    }

    protected override void OnDestroy()
    {
        CompleteAll();
        Unsubscribe();
        if (_heldCompletions > 0) _saveGate?.ReleaseAll(SaveHoldOwner);
        _heldCompletions = 0;
    }

    // ---- signals ----

    private void Subscribe()
    {
        if (_subscribed) return;
        _signal.Subscribe<CollectAnimationSignal>(CollectAnimation);
        _signal.Subscribe<SpawnItemAnimationSignal>(SpawnItemAnimation);
        _signal.Subscribe<TaskConsumeItemAnimationSignal>(TaskConsumeItemAnimation);
        _signal.Subscribe<FloatTextAnimationSignal>(FloatTextAnimation);
        _signal.Subscribe<FloatTextImageAnimationSignal>(FloatTextImageAnimation);
        _subscribed = true;
    }

    private void Unsubscribe()
    {
        if (!_subscribed) return;
        _signal.Unsubscribe<CollectAnimationSignal>(CollectAnimation);
        _signal.Unsubscribe<SpawnItemAnimationSignal>(SpawnItemAnimation);
        _signal.Unsubscribe<TaskConsumeItemAnimationSignal>(TaskConsumeItemAnimation);
        _signal.Unsubscribe<FloatTextAnimationSignal>(FloatTextAnimation);
        _signal.Unsubscribe<FloatTextImageAnimationSignal>(FloatTextImageAnimation);
        _subscribed = false;
    }

    public void CollectAnimation(CollectAnimationSignal s)
    {
        Play(s.SpawnAudio);
        var flight = new CollectFlight(this, s, CollectFlightTime(s.Start, s.End));
        for (int i = 0; i < Math.Max(0, s.Amount); i++)
        {
            var icon = _pool.Get(this);
            icon.Sprite = s.Sprite;
            icon.Scale = new Vector2(s.Scale);
            PlaceAt(icon, s.Start);
            // x first, then y, as the burst has always been drawn.
            int dx = _random.Range(-200, 200);
            int dy = _random.Range(-200, 200);
            flight.Icons.Add((icon, s.Start + new Vector2(dx, dy)));
        }
        Begin(flight);
    }

    public void SpawnItemAnimation(SpawnItemAnimationSignal s)
    {
        var ease = s.AnimationType == AnimationEaseType.taskConsume ? TaskConsumeEase : SpawnItemsEase;
        s.Target.Scale = Vector2.Zero;
        PlaceAt(s.Target, s.Start);
        Begin(new FollowFlight(this, s.Target, s.Start, s.End, ease, pooled: false, s.OnComplete));
    }

    public void TaskConsumeItemAnimation(TaskConsumeItemAnimationSignal s)
    {
        var icon = _pool.Get(this);
        icon.Sprite = s.Sprite;
        PlaceAt(icon, s.Start);
        Begin(new FollowFlight(this, icon, s.Start, s.End, TaskConsumeEase, pooled: true, s.OnComplete, pays: true));
    }

    public void FloatTextAnimation(FloatTextAnimationSignal s)
    {
        var label = _textPool.Get(this);
        label.Text = s.Text;
        label.Color = new Color(255, 255, 255, 0);
        PlaceAt(label, s.Start);
        Begin(new FloatTextFlight(this, label, s));
    }

    public void FloatTextImageAnimation(FloatTextImageAnimationSignal s)
    {
        var particle = _textImagePool.Get(this);
        if (s.Image is { } image)
        {
            var size = image.LayoutSize;
            particle.Icon.Size = size.X < 0 || size.Y < 0 ? TextImageParticle.DefaultIconSize : size;
            particle.Icon.Sprite = image.Sprite;
        }
        else
        {
            particle.Icon.Size = TextImageParticle.DefaultIconSize;
            particle.Icon.Sprite = s.Sprite;
        }
        particle.Text.Text = s.Text;
        PlaceAt(particle, s.Start);
        Begin(new FloatIconFlight(this, particle, s));
    }

    // ---- bookkeeping ----

    private void Begin(Flight flight)
    {
        if (flight.PaysOnLanding && _heldCompletions++ == 0) _saveGate?.Hold(SaveHoldOwner);
        _flights.Add(flight);
    }

    private void Finish(Flight flight)
    {
        try
        {
            flight.Complete();
        }
        finally
        {
            if (flight.PaysOnLanding && --_heldCompletions == 0) _saveGate?.Release(SaveHoldOwner);
        }
    }

    private void Play(Audio audio)
    {
        if (audio != Audio.None) _sound()?.PlaySound(audio);
    }

    private int ChildCount() => Children.Count;

    private static TextLabel MakeLabel() => new("", "Text Particle")
    {
        Size = new Vector2(700, 110),
        FontSize = 60,
        HorizontalAlignment = Engine.Text.HorizontalTextAlignment.Center,
        VerticalAlignment = Engine.Text.VerticalTextAlignment.Middle,
        OutlineWidth = 3,
    };

    private static void OnTake(Node node)
    {
        node.Scale = Vector2.One;
        node.Rotation = 0f;
        node.AnchorAt(0f, 0f);
        node.Pivot = new Vector2(0.5f, 0.5f);
    }

    /// <summary>Puts a node's centre on a canvas point, whatever its parent's anchors.</summary>
    internal static void PlaceAt(Node node, Vector2 canvas)
    {
        var parent = node.Parent;
        if (parent == null || node.IsDestroyed) return;
        // Laid out before and after, so several moves in one frame each start from where the last one left it.
        node.LayoutNow();
        var to = parent.CanvasToLocal(canvas);
        var now = parent.CanvasToLocal(CanvasCenterOf(node));
        if (!float.IsFinite(to.X) || !float.IsFinite(now.X)) return;
        node.Position += to - now;
        node.LayoutNow();
    }

    internal static Vector2 CanvasCenterOf(Node node) => node.LocalToCanvas(node.LayoutSize * 0.5f);

    internal void ReleaseIcon(Image icon) => _pool.Release(icon);
    internal void ReleaseLabel(TextLabel label) => _textPool.Release(label);
    internal void ReleaseParticle(TextImageParticle particle) => _textImagePool.Release(particle);
    internal void PlaySoundOf(Audio audio) => Play(audio);
}
