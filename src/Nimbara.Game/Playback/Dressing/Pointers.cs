using System.Numerics;
using Nimbara.Engine;
using Nimbara.Engine.UI;

namespace Nimbara;

/// <summary>A row of dots, one per choice; the selected dot is wide and pink, the others narrow and muted.</summary>
public sealed class Pointers : Component
{
    public static readonly Color SelectedColor = new(0.9f, 0.07f, 0.5f);
    public static readonly Color OtherColor = new(0.65f, 0.5f, 0.6f);
    public static readonly Vector2 SelectedSize = new(60, 10);
    public static readonly Vector2 OtherSize = new(30, 10);

    private readonly List<Image> _dots = [];

    public int Count => _dots.Count;
    public int Selected { get; private set; }

    /// <summary>Makes <paramref name="count"/> dots (at least one), the first selected.</summary>
    public void Init(int count)
    {
        foreach (var dot in _dots) dot.Node.Destroy();
        _dots.Clear();
        for (var i = 0; i < Math.Max(1, count); i++)
        {
            var node = Node.CreateChild("Dot" + i);
            node.SetAnchor(new Vector2(0.5f, 0.5f));
            _dots.Add(node.AddComponent<Image>());
        }
        Selected = 0;
        Layout();
    }

    /// <summary>Selects a dot; an index outside the row changes nothing.</summary>
    public void Select(int index)
    {
        if (index < 0 || index >= _dots.Count) return;
        Selected = index;
        Layout();
    }

    public Vector2 SizeOf(int index) => _dots[index].Node.SizeDelta;
    public Color ColorOf(int index) => _dots[index].Color;

    private void Layout()
    {
        const float gap = 14;
        var total = _dots.Select((_, i) => i == Selected ? SelectedSize.X : OtherSize.X).Sum() + gap * (_dots.Count - 1);
        var x = -total / 2;
        for (var i = 0; i < _dots.Count; i++)
        {
            var size = i == Selected ? SelectedSize : OtherSize;
            var dot = _dots[i];
            dot.Node.SizeDelta = size;
            dot.Node.AnchoredPosition = new Vector2(x + size.X / 2, 0);
            dot.Color = i == Selected ? SelectedColor : OtherColor;
            x += size.X + gap;
        }
    }
}
