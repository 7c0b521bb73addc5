using System.Numerics;

namespace Nimbara.Engine.UI;

/// <summary>
/// A long vertical list in a <see cref="ScrollRect"/> that keeps only the rows in view (and one either side) as
/// nodes: rows scrolled out are taken back and bound again to the items scrolling in. Screens give
/// <see cref="CreateRow"/> (makes an empty row under the content) and <see cref="BindRow"/> (fills a row for an item).
/// </summary>
public sealed class RecyclingListView : Component
{
    private readonly Dictionary<int, Node> _visible = [];
    private readonly Stack<Node> _pool = new();
    // Tops of the rows below the content's top edge (one more entry than rows: the end), when heights differ.
    private float[] _tops = [];
    private int _count;
    private ScrollRect? _scroll;
    private bool _subscribed;

    public ScrollRect? Scroll { get => _scroll ?? GetComponent<ScrollRect>(); set => _scroll = value; }
    public float RowHeight { get; set; } = 100;
    public float Spacing { get; set; }
    public float PaddingTop { get; set; }
    public float PaddingBottom { get; set; }

    /// <summary>
    /// The height of each item's row when rows differ (message bubbles); null gives every row <see cref="RowHeight"/>.
    /// Asked again on <see cref="Refresh"/> and when <see cref="ItemCount"/> is set.
    /// </summary>
    public Func<int, float>? RowHeightOf { get; set; }

    /// <summary>Makes a row node under the given content node.</summary>
    public Func<Node, Node>? CreateRow { get; set; }
    /// <summary>Fills a row for an item index.</summary>
    public Action<Node, int>? BindRow { get; set; }

    /// <summary>How many items the list shows; setting it resizes the content and binds the rows again.</summary>
    public int ItemCount
    {
        get => _count;
        set { _count = Math.Max(0, value); Refresh(); }
    }

    /// <summary>Row nodes made so far (stays small however long the list).</summary>
    public int RowsCreated { get; private set; }

    /// <summary>The rows in use, by item index.</summary>
    public IReadOnlyDictionary<int, Node> VisibleRows => _visible;

    protected internal override void OnEnable()
    {
        LayoutSystem.Require(this);
        if (Scroll is { } s && !_subscribed) { s.OnValueChanged.AddListener(OnScrolled); _subscribed = true; }
    }

    protected internal override void OnDestroy()
    {
        if (_subscribed) Scroll?.OnValueChanged.RemoveListener(OnScrolled);
    }

    private void OnScrolled(Vector2 _) => Recycle(false);

    protected internal override void Update() => Recycle(false);

    protected internal override void OnRectChanged() => Recycle(false);

    /// <summary>Binds every row in view again (after the items changed).</summary>
    public void Refresh()
    {
        SizeContent();
        // A list that got shorter must not leave the view past its new end.
        if (Scroll is { Content: { } content } s)
        {
            var max = MathF.Max(0, content.Size.Y - (s.Viewport ?? s.Node).Rect.Height);
            if (content.AnchoredPosition.Y > max) { content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, max); s.StopMovement(); }
        }
        Recycle(true);
    }

    /// <summary>Scrolls so that an item's row is at the top of the view (as far as the list allows).</summary>
    public void ScrollToIndex(int index)
    {
        if (Scroll is not { Content: { } content } s) return;
        SizeContent();
        var viewHeight = (s.Viewport ?? s.Node).Rect.Height;
        var max = MathF.Max(0, content.Size.Y - viewHeight);
        var y = Math.Clamp(TopOf(Math.Clamp(index, 0, Math.Max(0, _count - 1))), 0, max);
        content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, y);
        s.StopMovement();
        Recycle(false);
    }

    private float ContentHeight => _count == 0 ? PaddingTop + PaddingBottom : TopOf(_count) - Spacing + PaddingBottom;

    private bool Varying => RowHeightOf is not null && _tops.Length == _count + 1;

    /// <summary>The distance from the content's top edge to the top of a row (of the end, for the row count).</summary>
    private float TopOf(int index) => Varying ? _tops[index] : PaddingTop + index * (RowHeight + Spacing);

    private float HeightOf(int index) => Varying ? _tops[index + 1] - _tops[index] - Spacing : RowHeight;

    /// <summary>The row at a distance below the content's top (the last row above it).</summary>
    private int IndexAt(float fromTop)
    {
        if (!Varying) return (int)MathF.Floor((fromTop - PaddingTop) / MathF.Max(1, RowHeight + Spacing));
        var i = Array.BinarySearch(_tops, 0, _count, fromTop);
        return i >= 0 ? i : ~i - 1;
    }

    private void MeasureRows()
    {
        if (RowHeightOf is not { } heightOf) { _tops = []; return; }
        if (_tops.Length != _count + 1) _tops = new float[_count + 1];
        _tops[0] = PaddingTop;
        for (var i = 0; i < _count; i++) _tops[i + 1] = _tops[i] + MathF.Max(0, heightOf(i)) + Spacing;
    }

    private void SizeContent()
    {
        MeasureRows();
        if (Scroll?.Content is not { } content) return;
        var top = new Vector2(0, 1);
        if (content.AnchorMin != top || content.AnchorMax != Vector2.One)
        {
            content.AnchorMin = top; content.AnchorMax = Vector2.One;
            content.Pivot = new Vector2(0.5f, 1);
        }
        var size = new Vector2(0, ContentHeight);
        if (content.SizeDelta != size) content.SizeDelta = size;
    }

    private void Recycle(bool rebindAll)
    {
        if (Scroll is not { Content: { } content } s || CreateRow is null) return;
        var view = s.Viewport ?? s.Node;
        var contentTop = view.WorldToLocal(Vector2.Transform(new Vector2(0, content.Rect.YMax), content.WorldMatrix)).Y;
        var scrolled = contentTop - view.Rect.YMax;
        var first = Math.Max(0, IndexAt(scrolled) - 1);
        var last = Math.Min(_count - 1, IndexAt(scrolled + view.Rect.Height) + 1);

        foreach (var index in _visible.Keys.ToArray())
        {
            if (index >= first && index <= last) continue;
            var row = _visible[index];
            _visible.Remove(index);
            row.SetActive(false);
            _pool.Push(row);
        }
        for (var i = first; i <= last; i++)
        {
            var fresh = false;
            if (!_visible.TryGetValue(i, out var row))
            {
                if (_pool.Count > 0) { row = _pool.Pop(); row.SetActive(true); }
                else { row = CreateRow(content); RowsCreated++; }
                _visible[i] = row;
                fresh = true;
            }
            Place(row, i);
            if (fresh || rebindAll) BindRow?.Invoke(row, i);
        }
    }

    private void Place(Node row, int index)
    {
        var top = new Vector2(0, 1);
        if (row.AnchorMin != top || row.AnchorMax != Vector2.One) { row.AnchorMin = top; row.AnchorMax = Vector2.One; }
        if (row.Pivot != new Vector2(0.5f, 1)) row.Pivot = new Vector2(0.5f, 1);
        var pos = new Vector2(0, -TopOf(index));
        if (row.AnchoredPosition != pos) row.AnchoredPosition = pos;
        var size = new Vector2(0, HeightOf(index));
        if (row.SizeDelta != size) row.SizeDelta = size;
    }
}
