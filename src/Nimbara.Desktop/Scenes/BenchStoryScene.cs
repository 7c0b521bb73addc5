using Nimbara.Engine;
using Nimbara.Engine.Platform;
using Nimbara.Engine.UI;

namespace Nimbara.Desktop.Scenes;

/// <summary>
/// What a story screen draws at its busiest, for the frame-time benchmark: a full-screen background, two characters
/// of five full-screen cut-out layers each, and a speech panel with a 300-character line. The pictures load as a
/// story's do: made off the frame loop, uploaded on it, shown as they arrive.
/// </summary>
public static class BenchStoryScene
{
    public const string Name = "bench-story";
    public const int LayersPerCharacter = 5;
    public const int Characters = 2;

    public static readonly string Line = MakeLine();

    private static string MakeLine()
    {
        const string words = "The rain had not stopped since morning, and Mara stood under the awning of the old bookshop, " +
                             "counting the minutes until the bus. A stranger with a green umbrella stopped beside her and smiled " +
                             "as if they had met before. \"You dropped this,\" he said, holding out a letter she had never seen.";
        return words.Length >= 300 ? words[..300] : words.PadRight(300, '.');
    }

    /// <summary>
    /// The scene's pictures, shared with the bare baseline so both draw the same: slot 0 the background, 1–10 the
    /// character layers, 11 the panel frame. Slots fill in on the frame loop as pictures arrive.
    /// </summary>
    public sealed class Assets
    {
        public const int Count = 2 + Characters * LayersPerCharacter;
        private readonly ITexture?[] _textures = new ITexture?[Count];
        private readonly (Image Image, Color Color)?[] _targets = new (Image, Color)?[Count];
        private int _pending = Count;

        public ITexture? this[int slot] => _textures[slot];
        public ITexture? Background => _textures[0];
        public IEnumerable<ITexture?> Layers => _textures.Skip(1).Take(Characters * LayersPerCharacter);
        public ITexture? Panel => _textures[Count - 1];
        public bool Ready => _pending == 0;

        /// <summary>Shows a slot's picture on an image, in its colour, once it has arrived (until then the image is clear).</summary>
        internal void Bind(int slot, Image image)
        {
            _targets[slot] = (image, image.Color);
            image.Texture = _textures[slot];
            if (image.Texture is null) image.Color = Color.Clear;
        }

        internal void Arrived(int slot, ITexture texture)
        {
            _textures[slot] = texture;
            if (_targets[slot] is var (image, color)) { image.Texture = texture; image.Color = color; }
            _pending--;
        }
    }

    /// <summary>Starts making the pictures on the thread pool; each is uploaded through <paramref name="post"/> on the loop.</summary>
    public static Assets LoadAsync(Action<Action> post, Func<PixelImage, string, Func<ITexture>> prepare)
    {
        var assets = new Assets();
        (float, float, float)[] tints = [(0.93f, 0.76f, 0.64f), (0.75f, 0.15f, 0.25f), (0.25f, 0.15f, 0.08f), (0.1f, 0.1f, 0.12f), (0.95f, 0.85f, 0.2f)];
        // One loader in the background, picture after picture, as a story's downloads arrive.
        Task.Run(() =>
        {
            for (var s = 0; s < Assets.Count; s++)
            {
                PixelImage image;
                if (s == 0) image = ProceduralPictures.Background(1080, 1920);
                else if (s == Assets.Count - 1) image = ProceduralPictures.Frame(64, 16);
                else
                {
                    var layer = (s - 1) % LayersPerCharacter;
                    var character = (s - 1) / LayersPerCharacter;
                    image = ProceduralPictures.CharacterLayer(1080, 1920, layer, character == 0 ? 0.3f : 0.7f, tints[layer]);
                }
                var upload = prepare(image, $"bench-{s}");
                var slot = s;
                post(() => assets.Arrived(slot, upload()));
            }
        });
        return assets;
    }

    public static void Build(Scene scene, Assets assets)
    {
        var root = scene.CreateRoot("Story");
        root.Stretch();
        assets.Bind(0, Full(root, "Background"));
        for (var i = 0; i < Characters * LayersPerCharacter; i++)
            assets.Bind(1 + i, Full(root, $"Character{i / LayersPerCharacter}_Layer{i % LayersPerCharacter}"));

        var panelNode = root.CreateChild("SpeechPanel");
        panelNode.SetAnchor(new(0.5f, 0));
        panelNode.Pivot = new(0.5f, 0);
        panelNode.AnchoredPosition = new(0, 60);
        panelNode.SizeDelta = new(1000, 420);
        var panel = panelNode.AddComponent<Image>();
        panel.Border = new Nimbara.Engine.Rendering.SliceBorder(16, 16, 16, 16);
        panel.PixelsPerUnit = 0.5f;
        panel.Color = new Color(1, 1, 1, 0.92f);
        assets.Bind(Assets.Count - 1, panel);

        var textNode = panelNode.CreateChild("Line");
        textNode.Stretch(40, 30, 40, 30);
        var text = textNode.AddComponent<Text>();
        text.Content = Line;
        text.Wrapping = true;
        text.FontSize = 40;
        text.Color = Color.White;
    }

    private static Image Full(Node root, string name)
    {
        var node = root.CreateChild(name);
        node.Stretch();
        return node.AddComponent<Image>();
    }
}
