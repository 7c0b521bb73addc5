/*
 * Builds the JSON of a test story and its episodes in memory, and collects in Assets the path of
 * each picture and sound as the document naming it is made. The constructor fills StoryDocument
 * and makes one empty scene list per episode. Line and Decision make entries, and Scene gathers
 * them into a scene, adds it to an episode and returns the same story so that calls can be
 * chained. EpisodeDocument writes out the scenes and EpisodeSound as they are when it is called,
 * so set both first.
 */
using System.Text.Json.Nodes;

namespace Nimbara.Game.Tests.Playback;

/// <summary>
/// A small story written in code: a main character (Ava) with three dresses, two hair styles, two accessories and
/// one skin tone with three faces; Maya (1) with three dresses and faces; Leo (2), a secondary main character with
/// two looks. Episodes are lists of scenes; lines are built with <see cref="Line"/> and <see cref="Decision"/>.
/// </summary>
internal sealed class TestStory
{
    public const string Id = "s1";
    public List<List<JsonObject>> Episodes { get; } = [];
    public JsonObject StoryDocument { get; }
    public List<string> Assets { get; } = [];
    /// <summary>The episodes' own sound position, as written in their documents.</summary>
    public string EpisodeSound { get; set; } = "";

    /// <summary>
    /// Episode IDs count from 1 while Episodes counts from 0, so Episodes[0] belongs to "e1".
    /// </summary>
    public TestStory(int episodeCount = 1)
    {
        var audio = new JsonArray();
        // The order matters: sound fields hold a position in this array, so "2" means s2.mp3.
        for (var i = 0; i < 3; i++) audio.Add(Sound(i));
        StoryDocument = new JsonObject
        {
            ["ID"] = Id,
            ["isLive"] = true,
            ["storyName"] = new JsonObject { ["English"] = "Test Story", ["French"] = "Histoire" },
            ["audioClips"] = audio,
            ["allEpisodeIDs"] = new JsonArray(Enumerable.Range(1, episodeCount).Select(i => (JsonNode)JsonValue.Create("e" + i)).ToArray()),
            ["characterDatas"] = new JsonArray(Main(), Other("Maya", "maya"), Leo()),
            ["Language"] = new JsonArray("English", "French"),
            ["items"] = new JsonObject { ["a"] = new JsonObject { ["img"] = "ring.png", ["name"] = "Ring" } },
        };
        // Added by hand because the item entry holds only the bare file name and does not go
        // through Item, which would record the path.
        Assets.Add(Id + "/items/ring.png");
        for (var i = 0; i < episodeCount; i++) Episodes.Add([]);
    }

    /// <summary>
    /// Also records the path in Assets, so call it once per clip; Sound(1) gives ID "a1" and
    /// s1/sounds/s1.mp3.
    /// </summary>
    private JsonObject Sound(int i)
    {
        var path = $"{Id}/sounds/s{i}.mp3";
        Assets.Add(path);
        return new JsonObject { ["ID"] = "a" + i, ["SoundName"] = "sound " + i, ["assetPath_audio"] = path };
    }

    /// <summary>
    /// Also records the path in Assets. Item("ava", "dress2") gives ID "dress2" and
    /// s1/ava/dress2.png; the folder is not part of the ID, so Ava's and Maya's dresses share IDs.
    /// </summary>
    private JsonObject Item(string folder, string name)
    {
        var path = $"{Id}/{folder}/{name}.png";
        Assets.Add(path);
        return new JsonObject { ["ID"] = name, ["AssetPath_Image"] = path, ["MakeUpName"] = name };
    }

    /// <summary>
    /// Numbers the names from 0, so a prefix of "dress" with a count of 3 gives dress0 to dress2.
    /// The cast supplies the element type that JsonArray's constructor takes.
    /// </summary>
    private JsonArray Items(string folder, string prefix, int count) =>
        new(Enumerable.Range(0, count).Select(i => (JsonNode)Item(folder, prefix + i)).ToArray());

    private JsonObject Main()
    {
        var body = Item("ava", "body0");
        // The main character's faces hang under the skin tone they belong to, unlike those of the
        // others, which sit on the character itself.
        body["connectedData"] = Items("ava", "face", 3);
        return new JsonObject
        {
            ["ID"] = "c0", ["charName"] = "Ava", ["isMainChar"] = true,
            ["DressData"] = Items("ava", "dress", 3), ["BodyTintData"] = new JsonArray(body),
            ["HairData"] = Items("ava", "hair", 2), ["AccessoriesData"] = Items("ava", "acc", 2),
            ["FacialExpressionNames"] = new JsonArray("calm", "happy", "sad"),
            ["locale"] = new JsonObject { ["French"] = "Éva" },
        };
    }

    private JsonObject Other(string name, string folder) => new()
    {
        ["ID"] = folder, ["charName"] = name,
        ["DressData"] = Items(folder, "dress", 3), ["FacialExpressionData"] = Items(folder, "face", 3),
    };

    private JsonObject Leo()
    {
        // Starts from the same dresses and faces as any other character; the two looks come on
        // top, each with its own folder prefix so that their paths do not clash.
        var leo = Other("Leo", "leo");
        leo["isSecondaryMain"] = true;
        leo["varients"] = new JsonArray(
            new JsonObject { ["DressData"] = Items("leo", "v0dress", 2), ["FacialExpressionData"] = Items("leo", "v0face", 2) },
            new JsonObject { ["DressData"] = Items("leo", "v1dress", 2), ["FacialExpressionData"] = Items("leo", "v1face", 2) });
        return leo;
    }

    /// <summary>Adds a scene to an episode; entries are lines and decisions in play order.</summary>
    public TestStory Scene(int episode, params JsonObject[] entries) => Scene(episode, null, entries);

    public TestStory Scene(int episode, Action<JsonObject>? edit, params JsonObject[] entries)
    {
        // Taken before the scene is added, so it is the new scene's 0-based number: the second
        // scene of episode 0 becomes sc1 with s1/bg/e0s1.png.
        var n = Episodes[episode].Count;
        var bg = $"{Id}/bg/e{episode}s{n}.png";
        Assets.Add(bg);
        // Entries are split by whether their ID contains "Decision", which loses their order;
        // allIndexes keeps the play order by ID. A JsonNode can have only one parent, so an entry
        // object cannot be used in two scenes.
        var scene = new JsonObject
        {
            ["ID"] = $"sc{n}", ["SceneName"] = $"Scene {n}", ["defaultSound"] = 0, ["assetpath_staticTexture"] = bg,
            ["allIndexes"] = new JsonArray(entries.Select(e => (JsonNode)JsonValue.Create((string)e["ID"]!)).ToArray()),
            ["allDialogueData"] = new JsonArray(entries.Where(e => !((string)e["ID"]!).Contains("Decision")).Select(e => (JsonNode)e).ToArray()),
            ["allDMQs"] = new JsonArray(entries.Where(e => ((string)e["ID"]!).Contains("Decision")).Select(e => (JsonNode)e).ToArray()),
        };
        // Runs after the defaults are in place, so a caller can replace them, as the sound test
        // does with defaultSound.
        edit?.Invoke(scene);
        Episodes[episode].Add(scene);
        return this;
    }

    /// <summary>
    /// Shared by all stories in the process, so line IDs are unique across tests but depend on the
    /// order they run in; do not assert on them. Interlocked keeps them unique if tests run in
    /// parallel.
    /// </summary>
    private static int _lines;

    /// <summary>A line: speaker -1 is narration, 0 the main character, 1 and up the others.</summary>
    public static JsonObject Line(string text, int speaker = -1, Action<JsonObject>? edit = null)
    {
        var line = new JsonObject
        {
            ["ID"] = "d" + Interlocked.Increment(ref _lines),
            ["isNarrator"] = speaker < 0,
            ["Speaker_ID"] = speaker < 0 ? "" : speaker.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["Dialogue"] = new JsonObject { ["English"] = text },
        };
        // Runs last, so the edit can add fields or overwrite the ones set above.
        edit?.Invoke(line);
        return line;
    }

    /// <summary>A decision with answers (text, cost, 0-based target scene, 1-based target entry).</summary>
    public static JsonObject Decision(string id, string question, params (string Text, int Cost, string Scene, string Entry)[] answers)
    {
        var options = new JsonArray();
        for (var i = 0; i < answers.Length; i++)
        {
            var a = answers[i];
            options.Add(new JsonObject
            {
                ["Statement"] = new JsonObject { ["English"] = a.Text },
                ["OptionCost"] = a.Cost, ["GoToSceneID"] = a.Scene, ["GoToDialogueID"] = a.Entry, ["index"] = i,
            });
        }
        // The id must contain "Decision", or Scene files the entry among the dialogue lines.
        return new JsonObject
        {
            ["ID"] = id, ["allOptions"] = options, ["DecisionQuestion"] = new JsonObject { ["English"] = question },
        };
    }

    /// <summary>
    /// Scenes are cloned because a JsonArray takes ownership of its nodes; without the clone, a
    /// second call for the same episode would throw as the scenes would already have a parent.
    /// </summary>
    public string EpisodeDocument(int episode) => new JsonObject
    {
        ["ID"] = "e" + (episode + 1), ["EpisodeName"] = "Episode " + (episode + 1), ["defaultSound"] = EpisodeSound,
        ["allSceneData"] = new JsonArray(Episodes[episode].Select(s => (JsonNode)s.DeepClone()).ToArray()),
    }.ToJsonString();
}
