/*
 * Hosts a dressing room without a story around it, for tests that drive the room directly. The
 * constructor makes the host's runtime current, builds the room by loading a scene and counts its
 * closings; a test then calls Open and uses Tap, Shown and ConfirmAndWait. The runtime is static
 * state, so the fixture has to be disposed before another test relies on it.
 */
using System.Text.Json.Nodes;
using Nimbara.Engine;
using Nimbara.Engine.Hosting;
using Nimbara.Game.Tests.Player;

namespace Nimbara.Game.Tests.Playback.Dressing;

/// <summary>The dressing room alone in a headless screen on in-memory stores, with a character built from costs.</summary>
internal sealed class RoomFixture : IDisposable
{
    public const string StoryId = "s1";
    public HeadlessHost Host { get; } = new(new EngineRuntime(), 0.05f);
    public DressingRoom Room { get; private set; } = null!;
    public RecordingServices Services { get; } = new();
    public int Closes { get; private set; }
    /// <summary>
    /// Property initializers run before the constructor body, so the platform is installed before
    /// the room is built.
    /// </summary>
    public TestPlatform Platform { get; } = new TestPlatform().Install();

    public RoomFixture()
    {
        EngineRuntime.Current = Host.Runtime;
        // Registering stores the callback; Room stays null until LoadScene runs it, so OnClose can
        // be hooked up only after that.
        Host.Runtime.RegisterScene("room", s => Room = DressingRoom.Build(s.CreateCanvas("Canvas"), Services));
        Host.LoadScene("room");
        Room.OnClose += () => Closes++;
    }

    /// <summary>A main character with one outfit per cost, two bodies (with faces), two hair styles and two accessories.</summary>
    public static CharacterData Character(params int[] dressCosts)
    {
        JsonObject Item(string name, int cost = 0) => new() { ["ID"] = "id-" + name, ["MakeUpName"] = name, ["AssetPath_Image"] = "", ["MakeupCost"] = cost };
        JsonArray Items(string prefix, int n) => new(Enumerable.Range(0, n).Select(i => (JsonNode)Item(prefix + i)).ToArray());
        var bodies = Items("body", 2);
        // The faces hang on the body they belong to, as connectedData, and are not a list of the
        // character's own.
        foreach (var b in bodies) b!["connectedData"] = Items("face", 2);
        var node = new JsonObject
        {
            ["ID"] = "c0", ["charName"] = "Ava", ["isMainChar"] = true,
            ["DressData"] = new JsonArray(dressCosts.Select((c, i) => (JsonNode)Item("dress" + i, c)).ToArray()),
            ["BodyTintData"] = bodies, ["HairData"] = Items("hair", 2), ["AccessoriesData"] = Items("acc", 2),
        };
        var character = new CharacterData();
        character.Deserialize(node);
        return character;
    }

    /// <summary>
    /// Passing a list, even an empty one, makes the visit limited; null makes it an ordinary visit.
    /// The wait lets the room finish opening before the first tap.
    /// </summary>
    public void Open(CharacterData character, List<LimitOption>? offers = null, MakeupOptions? options = null)
    {
        Room.Open(StoryId, character, null, offers is not null, offers ?? [], options ?? new MakeupOptions());
        Host.Advance(0.5);
    }

    public void Tap(string name) => Assert.True(Host.Tap(name), "could not tap " + name);

    public bool Shown(string name) => Host.IsActive(name);

    /// <summary>Confirms the shown item and waits until the room has moved on.</summary>
    public void ConfirmAndWait()
    {
        Tap("ConfirmButton");
        Host.Advance(2.6);
    }

    public void Dispose()
    {
        // Clears the current runtime only while it is still this fixture's, so one installed since
        // then is left alone.
        if (EngineRuntime.Current == Host.Runtime) EngineRuntime.Current = null;
    }
}
