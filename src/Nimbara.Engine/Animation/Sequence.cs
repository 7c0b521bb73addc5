namespace Nimbara.Engine.Animation;

/// <summary>
/// Tweens and callbacks laid out on one timeline and played as one tween: <see cref="Append"/> places after what is
/// there, <see cref="Join"/> alongside the last placed, <see cref="Insert"/> at a time. A child reads its start value
/// when the timeline reaches it, so appended moves chain from where the previous one ended. Children belong to the
/// sequence (kill or complete the sequence, not them); give the sequence a target with <c>SetTarget</c> to kill it
/// by target. A sequence cannot change once it has begun playing.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> _entries = [];
    private float _lastPlacedAt;
    private double _lastTime = -1;  // timeline time last shown; -1 before the first, so callbacks at 0 fire
    private bool _rewinding;

    private readonly record struct Entry(float Time, Tween? Tween, Action? Callback);

    private Sequence() : base(0f) { }

    /// <summary>
    /// Makes an empty sequence. It plays on the runtime of the first tween placed in it; one of only intervals and
    /// callbacks plays on the current runtime.
    /// </summary>
    public static Sequence Create() => new();

    public Sequence Append(Tween tween) => Place(Duration, tween);

    /// <summary>Plays <paramref name="tween"/> at the same time as the last tween placed.</summary>
    public Sequence Join(Tween tween) => Place(_lastPlacedAt, tween);

    public Sequence Insert(float time, Tween tween) => Place(MathF.Max(0f, time), tween);

    /// <summary>Adds a pause at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        CheckNotStarted();
        EnsureRunner();
        Duration += MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> when the timeline reaches the current end.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public Sequence InsertCallback(float time, Action callback)
    {
        CheckNotStarted();
        EnsureRunner();
        AddEntry(new Entry(MathF.Max(0f, time), null, callback));
        Duration = MathF.Max(Duration, time);
        return this;
    }

    internal TweenRunner? RootRunner
    {
        get
        {
            Tween top = this;
            while (top.Parent is not null) top = top.Parent;
            return top.Runner;
        }
    }

    /// <summary>Tells a runner every node the children animate, so their destruction reaches this sequence.</summary>
    internal void TrackChildren(TweenRunner runner)
    {
        foreach (var e in _entries)
        {
            if (e.Tween?.TargetNode is { } node) runner.Track(node);
            if (e.Tween is Sequence inner) inner.TrackChildren(runner);
        }
    }

    internal bool TargetsNode(Node node)
    {
        foreach (var e in _entries)
            if (e.Tween is { } t && (t.TargetNode == node || (t is Sequence s && s.TargetsNode(node)))) return true;
        return false;
    }

    private Sequence Place(float time, Tween tween)
    {
        CheckNotStarted();
        if (tween == this) throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
        if (tween.Parent is not null) throw new InvalidOperationException("The tween is already in a sequence.");
        if (!tween.IsActive) throw new InvalidOperationException("The tween has already finished or been killed.");
        var ownRunner = tween.Runner;
        tween.Parent = this;
        ownRunner?.NoteKilled(); // its runner drops it; the sequence drives it from now on
        // Endless rounds cannot sit on a timeline.
        if (tween.Loops < 0) tween.Loops = 1;
        // A sequence plays on the runtime of its tweens (the current one may be another, e.g. in side-by-side tests).
        if (Parent is null && ownRunner is not null && Runner != ownRunner)
        {
            Runner?.NoteKilled();
            ownRunner.Add(this);
        }
        if (tween.TargetNode is { } node) RootRunner?.Track(node);
        AddEntry(new Entry(time, tween, null));
        _lastPlacedAt = time;
        Duration = MathF.Max(Duration, time + tween.SpanInSequence);
        return this;
    }

    private void AddEntry(Entry entry)
    {
        // Keep time order, and insertion order among equal times.
        var i = _entries.Count;
        while (i > 0 && _entries[i - 1].Time > entry.Time) i--;
        _entries.Insert(i, entry);
    }

    private void EnsureRunner()
    {
        if (Runner is null && Parent is null) TweenRunner.For(null)?.Add(this);
    }

    private void CheckNotStarted()
    {
        if (HasStarted) throw new InvalidOperationException("A sequence cannot change once it has begun playing.");
    }

    private protected override void Render(int increments, float t) => ShowTime(Duration * (double)t);

    private protected override void OnRoundRestart()
    {
        _rewinding = true;
        try { ShowTime(0); }
        finally { _rewinding = false; }
        _lastTime = -1;
    }

    private void ShowTime(double time)
    {
        var previous = _lastTime;
        _lastTime = time;
        if (time >= previous)
        {
            foreach (var e in _entries)
            {
                if (e.Time > time) break;
                if (e.Callback is { } cb)
                {
                    if (previous < e.Time) EngineRuntime.RunGuarded(cb, "a sequence callback");
                    continue;
                }
                var child = e.Tween!;
                var childPosition = time - e.Time - child.Delay;
                if (childPosition < 0) continue;
                if (child.IsComplete && childPosition >= child.TotalDuration) continue;
                child.GotoPosition(Math.Min(childPosition, child.TotalDuration));
            }
        }
        else
        {
            // Backwards (a yoyo's return, or a restart's rewind): later children first, so the earliest start value wins.
            for (var i = _entries.Count - 1; i >= 0; i--)
            {
                var e = _entries[i];
                if (e.Callback is { } cb)
                {
                    if (!_rewinding && time < e.Time && e.Time <= previous) EngineRuntime.RunGuarded(cb, "a sequence callback");
                    continue;
                }
                var child = e.Tween!;
                if (!child.HasStarted) continue;
                var childPosition = Math.Clamp(time - e.Time - child.Delay, 0, child.TotalDuration);
                if (childPosition < child.PlayPosition) child.GotoPosition(childPosition);
            }
        }
    }
}
