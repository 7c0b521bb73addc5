using System.Diagnostics;
using System.Numerics;
using Nimbara.Engine;
using Nimbara.Engine.Input;
using Nimbara.Engine.UI;

namespace Nimbara.Bench;

/// <summary>
/// A layout pass and hit tests over a tree of 5,000 nodes (50 columns under vertical layout groups, 99 rows each,
/// every row a picture), against plain loops over arrays doing the same arithmetic in the same run: place each row
/// from its index, build its transform; for a hit, walk the rows top-most first, undo the transform and test the
/// rectangle. Options: --columns N (50), --rows N (99), --runs N (21), --points N (200).
/// </summary>
public sealed class LayoutBench : IBench
{
    public string Name => "layout";
    public string Description => "layout pass and hit tests over 5,000 nodes, as ratios to plain loops of the same arithmetic";

    private const float RowHeight = 36, Spacing = 2, Padding = 4;

    public int Run(string[] args)
    {
        var columns = BenchTools.IntOption(args, "--columns", 50);
        var rows = BenchTools.IntOption(args, "--rows", 99);
        var runs = BenchTools.IntOption(args, "--runs", 21);
        var pointCount = BenchTools.IntOption(args, "--points", 200);

        var rt = new EngineRuntime();
        rt.RegisterScene("bench", _ => { });
        rt.LoadScene("bench");
        var canvas = rt.ActiveScene!.CreateCanvas("Canvas");
        var columnWidth = rt.CanvasSize.X / columns;
        for (var c = 0; c < columns; c++)
        {
            var col = canvas.CreateChild($"Column {c}");
            col.SetAnchor(Vector2.Zero);
            col.Pivot = Vector2.Zero;
            col.AnchoredPosition = new Vector2(c * columnWidth, 0);
            col.SizeDelta = new Vector2(columnWidth, rt.CanvasSize.Y * 2);
            var g = col.AddComponent<VerticalLayoutGroup>();
            g.Padding = new RectOffset(Padding);
            g.Spacing = Spacing;
            g.ChildControlWidth = g.ChildForceExpandWidth = true;
            for (var r = 0; r < rows; r++)
            {
                var row = col.CreateChild($"Row {r}");
                row.SizeDelta = new Vector2(10, RowHeight);
                row.AddComponent<Image>();
            }
        }
        var nodes = 1 + canvas.Descendants().Count();
        Console.WriteLine($"tree: {nodes} nodes ({columns} columns × {rows} rows under vertical layout groups)");

        var rng = new Random(7);
        var points = Enumerable.Range(0, pointCount).Select(_ => new Vector2(rng.NextSingle() * rt.CanvasSize.X, rng.NextSingle() * rt.CanvasSize.Y)).ToArray();

        // Long warm-ups, so the JIT has replaced its first quick code with optimised code.
        double Median(Action action) => BenchTools.MedianMs(runs, action, warmupCalls: 60, warmupMs: 500);

        // Moving every column a little forces every row to be placed again.
        var flip = 0;
        var layout = Median(() =>
        {
            flip ^= 1;
            foreach (var col in canvas.Children) col.SizeDelta = new Vector2(columnWidth - flip, col.SizeDelta.Y);
            LayoutRebuilder.Rebuild(canvas);
        });
        var hitTest = Median(() => { foreach (var p in points) Raycaster.HitTest(rt, p); });
        var hits = points.Count(p => Raycaster.HitTest(rt, p) is not null);

        var plain = new PlainTree(columns, rows, columnWidth, rt.CanvasSize.Y * 2);
        var plainLayout = Median(() => { flip ^= 1; plain.Layout(columnWidth - flip); });
        var plainHit = Median(() => { foreach (var p in points) plain.HitTest(p); });
        var plainHits = points.Count(p => plain.HitTest(p) >= 0);

        Console.WriteLine($"layout pass:  median {layout:F3} ms, plain loop {plainLayout:F3} ms, ratio {layout / plainLayout:F1}");
        Console.WriteLine($"hit test:     median {hitTest * 1000 / pointCount:F2} µs a point, plain loop {plainHit * 1000 / pointCount:F2} µs, ratio {hitTest / plainHit:F1}");
        Console.WriteLine($"points on a row: {hits} of {pointCount} (plain loop: {plainHits})");
        return 0;
    }

    /// <summary>The same rows as flat arrays: positions from the index, transforms as matrices, hits by inverse transform.</summary>
    private sealed class PlainTree(int columns, int rows, float columnWidth, float columnHeight)
    {
        private readonly Matrix3x2[] _world = new Matrix3x2[columns * rows];
        private readonly Vector2[] _size = new Vector2[columns * rows];

        public void Layout(float width)
        {
            for (var c = 0; c < columns; c++)
            {
                var colMatrix = Matrix3x2.CreateTranslation(c * columnWidth, 0);
                for (var r = 0; r < rows; r++)
                {
                    var i = c * rows + r;
                    var w = width - 2 * Padding;
                    var top = Padding + r * (RowHeight + Spacing);
                    var pivot = new Vector2(Padding + w / 2, columnHeight - top - RowHeight / 2);
                    _size[i] = new Vector2(w, RowHeight);
                    _world[i] = Matrix3x2.CreateTranslation(pivot) * colMatrix;
                }
            }
        }

        public int HitTest(Vector2 p)
        {
            for (var i = _world.Length - 1; i >= 0; i--)
            {
                if (!Matrix3x2.Invert(_world[i], out var inv)) continue;
                var local = Vector2.Transform(p, inv);
                var half = _size[i] / 2;
                if (local.X >= -half.X && local.X <= half.X && local.Y >= -half.Y && local.Y <= half.Y) return i;
            }
            return -1;
        }
    }


}
