using System.Numerics;
using Nimbara.Engine.Input;
using Nimbara.Engine.Platform;
using Nimbara.Engine.Rendering;
using Nimbara.Engine.UI;

namespace Nimbara.Engine.Hosting;

/// <summary>
/// Runs the engine's frame loop with a manual clock and no window, for tests and tools.
/// <code>
/// var host = new HeadlessHost();
/// host.Runtime.RegisterScene("home", BuildHome);
/// host.LoadScene("home");
/// Assert.True(host.Tap("Canvas/Play"));       // a tap at the node's centre, routed like a real one
/// host.Advance(0.5);                          // half a second of frames
/// Assert.Contains("Chapter 1", host.VisibleTexts());
/// </code>
/// Every input helper queues events and runs frames, so by the time it returns the screen has reacted.
/// </summary>
public sealed class HeadlessHost
{
    private readonly DrawList _drawList = new();

    public HeadlessHost(EngineRuntime? runtime = null, float frameSeconds = 1f / 60f)
    {
        Runtime = runtime ?? new EngineRuntime();
        FrameSeconds = frameSeconds;
        EngineRuntime.Current = Runtime;
        // Keys a test presses reach screens as they do in the window: continue, and Escape closing popups.
        Shortcuts.KeyShortcuts.Attach(Runtime);
    }

    public HeadlessHost(PlatformServices platform, ITextMeasurer? measurer = null) : this(new EngineRuntime(platform, measurer)) { }

    public EngineRuntime Runtime { get; }
    /// <summary>The length of one frame of <see cref="RunFrames"/> and <see cref="Advance"/>.</summary>
    public float FrameSeconds { get; set; }
    public GameClock Clock => Runtime.Clock;

    /// <summary>What the last frame drew (filled after every frame).</summary>
    public DrawList LastFrame => _drawList;

    public void LoadScene(string name)
    {
        Runtime.LoadScene(name);
        RunFrames(1);
    }

    // ---- Frames and time ------------------------------------------------------------------------------

    public void RunFrames(int count = 1)
    {
        for (var i = 0; i < count; i++) Frame(FrameSeconds);
    }

    /// <summary>One frame of the loop, then the draw pass, as a window would run it.</summary>
    private void Frame(double seconds)
    {
        EngineRuntime.Current = Runtime;
        Runtime.Tick(seconds);
        Runtime.BuildDrawList(_drawList);
    }

    /// <summary>Moves the clock on by running frames of <see cref="FrameSeconds"/> (the last one shorter if need be).</summary>
    public void Advance(double seconds)
    {
        if (seconds <= 0) return;
        // Counted up front, so rounding never adds a sliver of a frame at the end.
        var frames = Math.Max(1, (int)Math.Ceiling(seconds / FrameSeconds - 1e-6));
        for (var i = 0; i < frames; i++)
        {
            Frame(i < frames - 1 ? FrameSeconds : seconds - (double)FrameSeconds * (frames - 1));
        }
    }

    /// <summary>Runs frames until the condition holds; false when it did not within the time given.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds = 10)
    {
        for (var t = 0.0; t <= maxSeconds; t += FrameSeconds)
        {
            if (condition()) return true;
            RunFrames(1);
        }
        return condition();
    }

    // ---- Finding ------------------------------------------------------------------------------------

    /// <summary>
    /// A node by name or by "a/b/c" path, in the active scene first, then in the persistent one. A path need not start
    /// at a root: "Panel/Title" finds the first node whose path ends so.
    /// </summary>
    public Node? Find(string pathOrName) =>
        Runtime.Find(pathOrName)
        ?? (pathOrName.Contains('/') ? AllNodes().FirstOrDefault(n => n.Path.EndsWith("/" + pathOrName.Trim('/'), StringComparison.Ordinal)) : null);

    /// <summary>Like <see cref="Find"/>, but a missing node fails with a picture of the screen.</summary>
    public Node Get(string pathOrName) => Find(pathOrName) ?? throw new InvalidOperationException(
        $"No node \"{pathOrName}\". On screen:\n{Describe()}");

    /// <summary>
    /// The active nodes as an indented tree, one line each: name, canvas rectangle, opacity when below 1, and the
    /// text shown. For failure messages and for looking at a screen while writing a test.
    /// </summary>
    public string Describe(int maxLines = 200)
    {
        var sb = new System.Text.StringBuilder();
        var lines = 0;
        void Walk(Node n, int depth)
        {
            if (!n.ActiveInHierarchy || lines >= maxLines) return;
            var r = n.WorldRect;
            sb.Append(' ', depth * 2).Append(n.Name)
              .Append(System.FormattableString.Invariant($" [{r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0}]"));
            var a = Opacity(n);
            if (a < 0.999f) sb.Append(System.FormattableString.Invariant($" opacity {a:0.##}"));
            if (n.GetComponent<Text>() is { PlainText.Length: > 0 } t) sb.Append(" \"").Append(t.PlainText.ReplaceLineEndings(" ")).Append('"');
            sb.Append('\n');
            lines++;
            foreach (var c in n.Children) Walk(c, depth + 1);
        }
        foreach (var root in Runtime.RootsInDrawOrder()) Walk(root, 0);
        if (lines >= maxLines) sb.Append("…\n");
        return sb.ToString();
    }

    public T Get<T>(string pathOrName) where T : class => Get(pathOrName).GetComponent<T>()
        ?? throw new InvalidOperationException($"Node \"{pathOrName}\" has no {typeof(T).Name}.");

    public IEnumerable<Node> AllNodes() => Runtime.RootsInDrawOrder().SelectMany(r => new[] { r }.Concat(r.Descendants()));

    // ---- Input --------------------------------------------------------------------------------------

    /// <summary>
    /// Taps the centre of a node (press, one frame, release, one frame). True when the press reached the node: it
    /// landed on the node, inside it, or on the control the node belongs to (a button's label). False, without a tap,
    /// when the node is inactive; false after the tap when something else covers it or it catches no hits.
    /// </summary>
    public bool Tap(string pathOrName) => Tap(Get(pathOrName));

    public bool Tap(Node node)
    {
        if (!node.ActiveInHierarchy) return false;
        var at = ScreenCenter(node);
        var hit = Raycaster.HitTest(Runtime, at);
        TapAt(at);
        return hit is not null && (hit == node || IsUnder(hit, node) || IsUnder(node, hit));
    }

    public void TapAt(Vector2 canvasPoint, int pointerId = 0)
    {
        Runtime.EnqueueInput(new PointerEvent(PointerPhase.Down, canvasPoint, pointerId));
        RunFrames(1);
        Runtime.EnqueueInput(new PointerEvent(PointerPhase.Up, canvasPoint, pointerId));
        RunFrames(1);
    }

    /// <summary>Presses at the node's centre, moves by <paramref name="delta"/> over <paramref name="seconds"/> in even steps, and releases.</summary>
    public void Drag(string pathOrName, Vector2 delta, float seconds = 0.2f, int steps = 10) => DragAt(ScreenCenter(Get(pathOrName)), delta, seconds, steps);

    public void Drag(Node node, Vector2 delta, float seconds = 0.2f, int steps = 10) => DragAt(ScreenCenter(node), delta, seconds, steps);

    public void DragAt(Vector2 from, Vector2 delta, float seconds = 0.2f, int steps = 10, bool release = true)
    {
        steps = Math.Max(1, steps);
        Runtime.EnqueueInput(new PointerEvent(PointerPhase.Down, from));
        RunFrames(1);
        for (var i = 1; i <= steps; i++)
        {
            Runtime.EnqueueInput(new PointerEvent(PointerPhase.Move, from + delta * i / steps));
            Advance(seconds / steps);
        }
        if (!release) return;
        Runtime.EnqueueInput(new PointerEvent(PointerPhase.Up, from + delta));
        RunFrames(1);
    }

    /// <summary>Sends typed text to the focused field (tap the field first).</summary>
    public void Type(string text)
    {
        Runtime.EnqueueInput(new TextInputEvent(text));
        RunFrames(1);
    }

    /// <summary>Presses and releases a key.</summary>
    public void Key(Key key, KeyModifiers modifiers = KeyModifiers.None)
    {
        Runtime.EnqueueInput(new KeyEvent(key, true, modifiers));
        Runtime.EnqueueInput(new KeyEvent(key, false, modifiers));
        RunFrames(1);
    }

    public void Scroll(string pathOrName, float delta)
    {
        Runtime.EnqueueInput(new ScrollEvent(ScreenCenter(Get(pathOrName)), delta));
        RunFrames(1);
    }

    // ---- Reading the screen -------------------------------------------------------------------------

    /// <summary>Whether the node exists and is active with all its parents.</summary>
    public bool IsActive(string pathOrName) => Find(pathOrName) is { ActiveInHierarchy: true };

    /// <summary>The node's bounds on the canvas (origin bottom-left, y up).</summary>
    public Rect ScreenRect(Node node) => node.WorldRect;
    public Rect ScreenRect(string pathOrName) => Get(pathOrName).WorldRect;

    /// <summary>The centre of the node's rectangle on the canvas.</summary>
    public Vector2 ScreenCenter(Node node) => Vector2.Transform(node.Rect.Center, node.WorldMatrix);

    /// <summary>The opacity the node is drawn with: the product of the opacity groups on and above it.</summary>
    public float Opacity(Node node) => node.ActiveInHierarchy ? CanvasGroup.EffectiveAlpha(node) : 0f;
    public float Opacity(string pathOrName) => Opacity(Get(pathOrName));

    /// <summary>
    /// Whether the player could see the node: active, not fully transparent, with some of it on the canvas and inside
    /// every clipping parent.
    /// </summary>
    public bool IsVisible(Node node)
    {
        if (!node.ActiveInHierarchy || Opacity(node) <= 0.001f) return false;
        var r = node.WorldRect;
        var area = new Rect(0, 0, Runtime.CanvasSize.X, Runtime.CanvasSize.Y);
        for (var p = node.Parent; p is not null; p = p.Parent)
            if (p.Components.Any(c => c is IClipper { ClipsChildren: true } && c.IsActiveAndEnabled)) area = area.Intersect(p.WorldRect);
        var overlap = r.Intersect(area);
        return overlap.Width > 0 && overlap.Height > 0;
    }

    public bool IsVisible(string pathOrName) => Find(pathOrName) is { } n && IsVisible(n);

    /// <summary>The text of a node's <see cref="Text"/> (tags removed), or null when it has none.</summary>
    public string? TextOf(string pathOrName) => Get(pathOrName).GetComponent<Text>()?.PlainText;

    /// <summary>Every visible, non-empty text on screen in drawing order (tags removed).</summary>
    public IReadOnlyList<string> VisibleTexts() =>
        AllNodes().Where(n => n.GetComponent<Text>() is { IsActiveAndEnabled: true, PlainText.Length: > 0 } && IsVisible(n))
            .Select(n => n.GetComponent<Text>()!.PlainText).ToList();

    /// <summary>Whether any visible text contains the fragment.</summary>
    public bool ShowsText(string fragment) => VisibleTexts().Any(t => t.Contains(fragment, StringComparison.Ordinal));

    private static bool IsUnder(Node node, Node ancestor)
    {
        for (var p = node.Parent; p is not null; p = p.Parent) if (p == ancestor) return true;
        return false;
    }
}
