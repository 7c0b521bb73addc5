namespace Nimbara.StoryKit.Generation.Model;

/// <summary>An authored story: what the generator turns into "Story.txt", the episode documents and the assets.</summary>
public sealed class StoryPlan(string id)
{
    public string Id { get; } = id;
    public Loc Name { get; set; } = new("", "");
    public Loc Gist { get; set; } = new("", "");
    public Loc Category { get; set; } = new("", "");
    public List<string> Languages { get; } = ["English", "French"];
    public string? Recommended { get; set; }
    public List<SoundPlan> Sounds { get; } = [];
    public List<CharacterPlan> Characters { get; } = [];
    public List<ItemPlan> Items { get; } = [];
    public List<EpisodePlan> Episodes { get; } = [];

    /// <summary>The heroine's look on the cover and loading pictures: skin, dress, hair, accessory.</summary>
    public (int Skin, int Dress, int Hair, int Accessory) CoverLook { get; set; }

    /// <summary>Background kind behind the cover and loading pictures.</summary>
    public string CoverScene { get; set; } = "park";

    /// <summary>Asset path of the cover picture (without quality suffix).</summary>
    public string HomeScreen => $"{Id}/cover/home.png";

    public string LoadingScreen => $"{Id}/cover/loading.png";

    public int Sound(string soundId)
    {
        var index = Sounds.FindIndex(s => s.Id == soundId);
        return index >= 0 ? index : throw new ArgumentException($"no sound {soundId} in {Id}");
    }
}

/// <summary>One entry of the story's sound list; the file sits at the asset path unchanged (no quality suffix).</summary>
public sealed record SoundPlan(string Id, string Name, string Path);

public sealed record ItemPlan(string Name, string Img);

public sealed class CharacterPlan(string id, Loc name)
{
    public string Id { get; } = id;
    public Loc Name { get; } = name;
    public string Gist { get; init; } = "";
    public bool IsMain { get; init; }
    public List<WardrobeItem> Dresses { get; } = [];
    public List<WardrobeItem> BodyTints { get; } = [];
    public List<WardrobeItem> Faces { get; } = [];
    public List<WardrobeItem> Hair { get; } = [];
    public List<WardrobeItem> Accessories { get; } = [];
    public List<string> ExpressionNames { get; } = [];
    public List<VariantPlan>? Variants { get; set; }

    /// <summary>How the character is drawn: one look with its outfits, or one per variant.</summary>
    public List<(Art.Look Look, Art.Outfit[] Outfits)> Art { get; } = [];
}

public sealed class VariantPlan
{
    public List<WardrobeItem> Dresses { get; } = [];
    public List<WardrobeItem> Faces { get; } = [];
}

public sealed class WardrobeItem(string id, string path, Loc name)
{
    public string Id { get; } = id;
    public string Path { get; } = path;
    public Loc Name { get; } = name;
    public int Cost { get; init; }
    public bool Enabled { get; set; } = true;
    public List<ConnectedItem> Connected { get; } = [];
}

public sealed record ConnectedItem(string Id, string Path, string Name);

public sealed class EpisodePlan(string id)
{
    public string Id { get; } = id;
    public string Name { get; init; } = "";
    public string Gist { get; init; } = "";
    public string MakeupBackground { get; init; } = "";
    public string AudioPath { get; init; } = "";

    /// <summary>Position in the story's sounds of the episode's own sound; -1 for none (scene sounds play).</summary>
    public int DefaultSound { get; init; } = -1;

    public List<ScenePlan> Scenes { get; } = [];

    public ScenePlan Scene(string key, string name, string background, int defaultSound = -1)
    {
        var scene = new ScenePlan(key, name, background, defaultSound);
        Scenes.Add(scene);
        return scene;
    }
}
