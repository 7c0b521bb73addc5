using Nimbara.Engine;
using Nimbara.Engine.Platform;
using Nimbara.Engine.UI;

namespace Nimbara.Desktop.Scenes;

/// <summary>
/// What a story screen draws at its busiest, for the frame-time benchmark: a full-screen background, two characters
/// of five full-screen cut-out layers each, and a speech panel with a 300-character line.
/// </summary>
public static class BenchStoryScene
{
    public const string Name = "bench-story";
    public const int LayersPerCharacter = 5;

    /// <summary>The pictures and line of the scene, shared with the bare baseline so both draw the same.</summary>
    public sealed record Assets(ITexture Background, IReadOnlyList<ITexture> Layers, string Line, ITexture Panel);

    public static readonly string Line = MakeLine();

    private static string MakeLine()
    {
        const string words = "The rain had not stopped since morning, and Mara stood under the awning of the old bookshop, " +
                             "counting the minutes until the bus. A stranger with a green umbrella stopped beside her and smiled " +
                             "as if they had met before. \"You dropped this,\" he said, holding out a letter she had never seen.";
        return words.Length >= 300 ? words[..300] : words.PadRight(300, '.');
    }

    public static Assets MakeAssets(IPictureService pictures)
    {
        var bg = pictures.CreateTexture(ProceduralPictures.Background(1080, 1920), "background");
        var layers = new List<ITexture>();
        (float, float, float)[] tints = [(0.93f, 0.76f, 0.64f), (0.75f, 0.15f, 0.25f), (0.25f, 0.15f, 0.08f), (0.1f, 0.1f, 0.12f), (0.95f, 0.85f, 0.2f)];
        foreach (var cx in new[] { 0.3f, 0.7f })
            for (var layer = 0; layer < LayersPerCharacter; layer++)
                layers.Add(pictures.CreateTexture(ProceduralPictures.CharacterLayer(1080, 1920, layer, cx, tints[layer]), $"char{cx}-{layer}"));
        var panel = pictures.CreateTexture(ProceduralPictures.Frame(64, 16), "panel");
        return new Assets(bg, layers, Line, panel);
    }

    public static void Build(Scene scene, Assets assets)
    {
        var root = scene.CreateRoot("Story");
        root.Stretch();
        Full(root, "Background").Texture = assets.Background;
        for (var i = 0; i < assets.Layers.Count; i++)
            Full(root, $"Character{i / LayersPerCharacter}/Layer{i % LayersPerCharacter}").Texture = assets.Layers[i];

        var panelNode = root.CreateChild("SpeechPanel");
        panelNode.SetAnchor(new(0.5f, 0));
        panelNode.Pivot = new(0.5f, 0);
        panelNode.AnchoredPosition = new(0, 60);
        panelNode.SizeDelta = new(1000, 420);
        var panel = panelNode.AddComponent<Image>();
        panel.Texture = assets.Panel;
        panel.Border = new Nimbara.Engine.Rendering.SliceBorder(16, 16, 16, 16);
        panel.PixelsPerUnit = 0.5f;
        panel.Color = new Color(1, 1, 1, 0.92f);

        var textNode = panelNode.CreateChild("Line");
        textNode.Stretch(40, 30, 40, 30);
        var text = textNode.AddComponent<Text>();
        text.Content = assets.Line;
        text.Wrapping = true;
        text.FontSize = 40;
        text.Color = Color.White;
    }

    private static Image Full(Node root, string name)
    {
        var node = root.CreateChild(name.Replace('/', '_'));
        node.Stretch();
        return node.AddComponent<Image>();
    }
}
