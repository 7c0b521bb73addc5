using System.Numerics;
using Nimbara.Engine.Hosting;
using Nimbara.Engine.UI;

namespace Nimbara.Engine.Tests;

/// <summary>A headless host with one empty scene and a full-canvas root, and helpers to place controls on it.</summary>
internal sealed class TestScreen
{
    public TestScreen(Vector2? canvasSize = null)
    {
        Host = new HeadlessHost(new EngineRuntime(canvasSize: canvasSize ?? new Vector2(1080, 1920)));
        Host.Runtime.RegisterScene("test", s => Canvas = s.CreateCanvas("Canvas"));
        Host.LoadScene("test");
    }

    public HeadlessHost Host { get; }
    public Node Canvas { get; private set; } = null!;
    public EngineRuntime Runtime => Host.Runtime;

    /// <summary>A node with its bottom-left corner at (x, y) of its parent and the given size.</summary>
    public static Node Place(Node parent, string name, float x, float y, float w, float h)
    {
        var n = parent.CreateChild(name);
        n.SetAnchor(Vector2.Zero);
        n.Pivot = Vector2.Zero;
        n.AnchoredPosition = new Vector2(x, y);
        n.SizeDelta = new Vector2(w, h);
        return n;
    }

    public Node Place(string name, float x, float y, float w, float h) => Place(Canvas, name, x, y, w, h);

    /// <summary>A button with an image, counting its clicks.</summary>
    public (Node node, Func<int> clicks) AddButton(Node parent, string name, float x, float y, float w = 200, float h = 100)
    {
        var n = Place(parent, name, x, y, w, h);
        n.AddComponent<Image>();
        var b = n.AddComponent<Button>();
        var count = 0;
        b.OnClick.AddListener(() => count++);
        return (n, () => count);
    }
}
