namespace Hearthmerge.Engine.Tweens;

/// <summary>
/// A timeline of tweens and callbacks, played as one tween. Build it before its first update; the
/// tweens put into it stop being updated by the manager.
/// </summary>
public sealed class Sequence : Tween
{
    private List<Entry> _entries = new();
    private double _length;
    private double _lastAt;
    private int _loop;
    private bool _sorted;

    // The timeline position shown last; below 0 before a loop begins, so callbacks at 0 fire.
    private double _head = -1;

    internal Sequence(TweenManager manager) : base(manager)
    {
        EaseType = Ease.Linear;
    }

    public override float Duration => (float)_length;

    internal override double LoopDuration => _length;

    /// <summary>Adds a tween at the end of the timeline.</summary>
    public Sequence Append(Tween tween)
    {
        Adopt(tween);
        _lastAt = _length;
        Add(_length, tween, null);
        return this;
    }

    /// <summary>Adds a tween that starts together with the piece appended last (tween, interval or callback).</summary>
    public Sequence Join(Tween tween)
    {
        Adopt(tween);
        Add(_lastAt, tween, null);
        return this;
    }

    /// <summary>Adds a tween at <paramref name="at"/> seconds into the timeline.</summary>
    public Sequence Insert(float at, Tween tween)
    {
        Adopt(tween);
        Add(Math.Max(0f, at), tween, null);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        CheckOpen();
        _lastAt = _length;
        _length += float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CheckOpen();
        _lastAt = _length;
        Add(_length, null, callback);
        return this;
    }

    public Sequence InsertCallback(float at, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CheckOpen();
        Add(Math.Max(0f, at), null, callback);
        return this;
    }

    internal override bool Involves(object target)
    {
        if (base.Involves(target)) return true;
        foreach (var e in _entries)
            if (e.Tween != null && e.Tween.Involves(target)) return true;
        return false;
    }

    internal override void Die()
    {
        base.Die();
        foreach (var e in _entries) e.Tween?.Die();
    }

    private void Add(double at, Tween? tween, Action? callback)
    {
        double length = tween?.TotalDuration ?? 0;
        _entries.Add(new Entry(at, length, tween, callback));
        _length = Math.Max(_length, at + length);
    }

    private void CheckOpen()
    {
        if (HasAdvanced) throw new InvalidOperationException("A sequence cannot change once it has started playing.");
    }

    private void Adopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        CheckOpen();
        if (tween.Manager != Manager) throw new InvalidOperationException("The tween belongs to another tween manager.");
        if (tween.Parent != null) throw new InvalidOperationException("The tween is already in a sequence.");
        for (Tween? t = this; t != null; t = t.Parent)
            if (t == tween) throw new InvalidOperationException("A sequence cannot contain itself.");
        if (tween.HasAdvanced || !tween.IsActive)
            throw new InvalidOperationException("Only a tween that has not played yet can join a sequence.");
        tween.Parent = this;
        Manager.Detach(tween);
    }

    private protected override void Apply(int loop, double progress, double time, bool backwards)
    {
        if (!_sorted)
        {
            _entries = _entries.OrderBy(e => e.At).ToList();
            _sorted = true;
        }

        // Linear timelines use the time itself: scaling the progress back up would miss exact ends.
        double target = CustomEase == null && EaseType == Ease.Linear ? time : _length * ApplyEase((float)progress);
        if (loop != _loop)
        {
            bool wasBackwards = LoopType == LoopType.Yoyo && (_loop & 1) == 1;
            MoveTo(wasBackwards ? 0 : _length);
            if (!backwards)
            {
                if (!wasBackwards) MoveTo(0);
                _head = -1;
                foreach (var e in _entries) e.Done = false;
            }
            _loop = loop;
            if (!IsActive) return;
        }
        MoveTo(target);
    }

    private void MoveTo(double to)
    {
        if (!IsActive) return;
        if (to >= _head)
        {
            double from = _head;
            foreach (var e in _entries)
            {
                if (e.At > to) break;
                if (e.Callback != null)
                {
                    if (e.At > from)
                    {
                        // Moved first, so a callback that completes the sequence does not run itself again.
                        _head = e.At;
                        e.Callback();
                        if (!IsActive) return;
                    }
                    continue;
                }
                var child = e.Tween!;
                double local = Math.Min(to - e.At, e.Length);
                if (!child.HasAdvanced || local != child.Position) child.Goto(local);
                if (!e.Done && to >= e.At + e.Length)
                {
                    e.Done = true;
                    child.RaiseComplete();
                }
                if (!IsActive) return;
            }
        }
        else
        {
            // Backwards the later tweens go first, so the earliest tween of a property has the last word.
            for (int i = _entries.Count - 1; i >= 0; i--)
            {
                var child = _entries[i].Tween;
                if (child == null || !child.HasBegun) continue;
                double local = Math.Clamp(to - _entries[i].At, 0, _entries[i].Length);
                if (local != child.Position) child.Goto(local);
                if (!IsActive) return;
            }
        }
        _head = to;
    }

    private sealed class Entry(double at, double length, Tween? tween, Action? callback)
    {
        public double At { get; } = at;
        public double Length { get; } = length;
        public Tween? Tween { get; } = tween;
        public Action? Callback { get; } = callback;
        public bool Done { get; set; }
    }
}
