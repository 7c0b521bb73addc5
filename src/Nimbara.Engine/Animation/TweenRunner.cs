namespace Nimbara.Engine.Animation;

/// <summary>
/// Plays every tween of one runtime, once a frame after routines. Tweens on game time move by the clock's scaled
/// delta, real-time ones by the unscaled delta. Finished and killed tweens are dropped in the same pass; a tween
/// made during the pass (in a callback) first moves on the next frame. Tweens targeting a node die with it.
/// </summary>
public sealed class TweenRunner : IFrameSystem
{
    private Tween[] _tweens = new Tween[256];
    private int _count;
    private readonly List<Tween> _added = [];
    // Nodes some tween (or a sequence's child) targets, so that a destroyed node costs a scan only when it matters.
    private readonly HashSet<Node> _targetNodes = [];
    private bool _ticking;
    private int _finishedSinceCompaction;

    public int Order => FrameOrder.Tweens;

    /// <summary>Tweens still playing or waiting (top level; a sequence counts once).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _count; i++) if (Owns(_tweens[i])) n++;
            foreach (var t in _added) if (Owns(t)) n++;
            return n;
        }
    }

    /// <summary>The runner a target's tweens belong to: that of the target's runtime, else the current runtime's.</summary>
    internal static TweenRunner? For(object? target)
    {
        var runtime = target switch
        {
            Node n => n.Scene?.Runtime,
            Component c => c.Runtime,
            _ => null,
        } ?? EngineRuntime.Current;
        return runtime?.Tweens;
    }

    internal static T Register<T>(T tween, object? target) where T : Tween
    {
        var runner = For(target) ?? throw new InvalidOperationException(
            "A tween needs a running engine: its target is not in a scene and no runtime is current.");
        runner.Add(tween);
        tween.AssignTarget(target);
        return tween;
    }

    internal void Add(Tween tween)
    {
        tween.Runner = this;
        tween.Listed = true;
        if (tween.TargetNode is { } node) Track(node);
        if (tween is Sequence sequence) sequence.TrackChildren(this);
        if (_ticking) _added.Add(tween);
        else Append(tween);
    }

    internal void Track(Node node) => _targetNodes.Add(node);

    internal void NoteKilled() => _finishedSinceCompaction++;

    public void Tick(EngineRuntime runtime)
    {
        var dt = runtime.Clock.DeltaTime;
        var realDt = runtime.Clock.UnscaledDeltaTime;
        _ticking = true;
        try
        {
            var tweens = _tweens;
            var count = _count;
            for (var i = 0; i < count; i++)
            {
                var t = tweens[i];
                if (!Owns(t)) continue;
                try { t.Advance(t.IsRealTime ? realDt : dt); }
                catch (Exception e)
                {
                    EngineRuntime.ReportUnhandled(runtime, e, $"a tween on {t.Target?.ToString() ?? "a value"} (stopped)", null);
                    t.Kill();
                }
            }
        }
        finally
        {
            _ticking = false;
        }
        if (_finishedSinceCompaction > 0) Compact();
        foreach (var t in _added)
        {
            if (Owns(t)) Append(t);
            else if (t.Runner == this) t.Listed = false;
        }
        _added.Clear();
        if (_count == 0) _targetNodes.Clear();
    }

    public void OnNodeDestroyed(Node node)
    {
        if (!_targetNodes.Remove(node)) return;
        for (var i = 0; i < _count; i++) KillIfTargets(_tweens[i], node);
        foreach (var t in _added.ToArray()) KillIfTargets(t, node);
    }

    private void KillIfTargets(Tween t, Node node)
    {
        if (!Owns(t)) return;
        if (t.TargetNode == node || (t is Sequence s && s.TargetsNode(node))) t.Kill();
    }

    /// <summary>Kills the tweens of a target (and, for a node, of its components). Returns how many.</summary>
    internal int KillTarget(object target, bool complete)
    {
        var matches = new List<Tween>();
        for (var i = 0; i < _count; i++) if (Matches(_tweens[i], target)) matches.Add(_tweens[i]);
        foreach (var t in _added) if (Matches(t, target)) matches.Add(t);
        foreach (var t in matches) t.Kill(complete);
        return matches.Count;
    }

    internal bool HasTarget(object target)
    {
        for (var i = 0; i < _count; i++) if (Matches(_tweens[i], target)) return true;
        foreach (var t in _added) if (Matches(t, target)) return true;
        return false;
    }

    /// <summary>Kills every tween of this runtime.</summary>
    public void KillAll(bool complete = false)
    {
        var all = new List<Tween>();
        for (var i = 0; i < _count; i++) if (Owns(_tweens[i])) all.Add(_tweens[i]);
        all.AddRange(_added.Where(Owns));
        foreach (var t in all) t.Kill(complete);
    }

    /// <summary>Playing here: active, at the top level, and not moved to another runtime's runner.</summary>
    private bool Owns(Tween t) => t.IsActive && t.Parent is null && t.Runner == this;

    private bool Matches(Tween t, object target) =>
        Owns(t) &&
        (Equals(t.Target, target) || (target is Node n && t.Target is Component c && c.Node == n));

    private void Append(Tween t)
    {
        if (_count == _tweens.Length) Array.Resize(ref _tweens, _count * 2);
        _tweens[_count++] = t;
    }

    /// <summary>Drops finished tweens and those now inside a sequence, keeping the order (later tweens win on a shared value).</summary>
    private void Compact()
    {
        var w = 0;
        for (var i = 0; i < _count; i++)
        {
            var t = _tweens[i];
            if (Owns(t)) _tweens[w++] = t;
            else if (t.Runner == this) t.Listed = false;
        }
        Array.Clear(_tweens, w, _count - w);
        _count = w;
        _finishedSinceCompaction = 0;
    }
}
