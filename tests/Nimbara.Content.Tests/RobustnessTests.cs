/*
 * Runs mutated story and episode documents through the readers and demands either success or a
 * described error. Places lists the position of each value in an untouched root; for each position
 * and replacement the test clones the root, locates the same container through Find and Steps,
 * overwrites one value and parses the resulting text. An exception from a reader fails the test by
 * itself, so only the reported errors need assertions.
 */
using System.Text.Json.Nodes;

namespace Nimbara.Content.Tests;

/// <summary>Damaged documents are reported, never thrown: every value of a real-looking episode swapped for other kinds.</summary>
public class RobustnessTests
{
    /// <summary>
    /// Values are stored in several shapes on purpose, such as numbers as text and `makeUpDresses`
    /// as both an array and an object, so that the replacements hit each of these reading paths.
    /// </summary>
    private const string Episode = """
        { "ID": "e1", "defaultSound": "1", "allSceneData": [ { "ID": "s", "defaultSound": 0,
          "defaults": { "charVals": [ { "id": 1, "dress": 0, "exp": 1 } ] }, "allIndexes": [ "a", "Decision_1" ],
          "allDialogueData": [ { "ID": "a", "Speaker_ID": "1", "Dialogue": { "English": "Hi" }, "outfit": { "hair": 1 },
              "makeUpDresses": [ { "id": 1, "goto": "", "gems": 0 } ], "makeUpOptions": { "allowHair": true },
              "itemsChoice": [ { "id": "r.png", "cost": 3, "goto": 2 } ], "isCall": true, "Caller_Mood": 1 } ],
          "allDMQs": [ { "ID": "Decision_1", "DecisionQuestion": { "English": "Q" }, "Sound_ID": 1,
              "allOptions": [ { "Statement": { "English": "A" }, "GameVariables": [ "v" ], "OptionCost": 5, "index": 1,
                  "makeUpDresses": { "x": { "id": 2 } }, "makeUpOptions": { "allowAccess": true }, "allowSpin": true } ] } ] } ] }
        """;

    private const string Story = """
        { "ID": "s1", "isLive": true, "storyName": { "English": "T" }, "storyGist": "G", "Language": [ "English" ],
          "audioClips": [ { "ID": "a", "assetPath_audio": "s1/a.mp3" } ], "gameVariables": [ { "TotalPoint": "3" } ],
          "allEpisodeIDs": [ "e1" ], "items": { "k": { "img": "k.png", "name": "Key" } }, "category": { "English": "C" },
          "characterDatas": [ { "ID": "c", "DressData": [ { "ID": "d", "MakeupCost": 2, "locale": { "French": "R" },
              "connectedData": [ { "ID": "f" } ] } ], "FacialExpressionNames": [ "a" ], "isSecondaryMain": true,
              "varients": [ { "DressData": [ {} ], "FacialExpressionData": [ {} ] } ] } ], "recommended": "s2" }
        """;

    /// <summary>
    /// These are factories, not ready nodes, because a JsonNode can have only one parent and adding
    /// it to a second tree throws. A null result is written as JSON null.
    /// </summary>
    private static readonly Func<JsonNode?>[] Replacements =
    [
        () => null, () => JsonValue.Create(true), () => JsonValue.Create(-7), () => JsonValue.Create(2.5),
        () => JsonValue.Create(""), () => JsonValue.Create("x"), () => JsonValue.Create("12"),
        () => new JsonArray(), () => new JsonArray(JsonValue.Create(1), new JsonObject()), () => new JsonObject(),
        () => new JsonObject { ["English"] = new JsonArray() },
    ];

    [Theory]
    [InlineData(Episode, false)]
    [InlineData(Story, true)]
    public void Any_value_of_any_kind_is_read_or_reported(string document, bool isStory)
    {
        var root = JsonNode.Parse(document)!;
        // The list is taken once from the root, which is never changed, so the positions remain
        // valid for each clone; its count is also needed for the final range.
        var places = Places(root).ToList();
        var reported = 0;
        foreach (var (parent, key, index) in places)
            foreach (var make in Replacements)
            {
                var copy = root.DeepClone();
                // The container belongs to the root, so its counterpart in the clone has to be
                // found before anything is overwritten.
                Replace(Find(copy, parent, root), key, index, make());
                var text = copy.ToJsonString();
                // `error` is declared in one branch and assigned in the other, so it is set
                // whichever reader runs.
                var ok = isStory
                    ? StoryDocuments.TryReadStory(text, "s1/Story.txt", null, null, out _, out var error)
                    : StoryDocuments.TryReadEpisode(text, "s1/e1/Data.txt", out _, out error);
                if (ok) continue;
                reported++;
                // The path must be rooted at $, so that a report tells where in the document the
                // bad value sits.
                Assert.StartsWith("$", error!.Path);
                Assert.False(string.IsNullOrEmpty(error.Reason));
            }
        // Both ends matter: at least one mutation must be refused, and at least one accepted. With
        // 10 places and 11 replacements, for example, the count must lie between 1 and 109. A
        // reader that refused or accepted everything would fail here.
        Assert.InRange(reported, 1, places.Count * Replacements.Length - 1);
    }

    /// <summary>Every value below the root: its container, and its key or position there.</summary>
    private static IEnumerable<(JsonNode Parent, string? Key, int Index)> Places(JsonNode node)
    {
        // Plain values match neither case and end the recursion; their own position was already
        // yielded by their container.
        switch (node)
        {
            case JsonObject o:
                foreach (var (k, v) in o)
                {
                    // The pair is yielded even when its value is null, so nulls get replaced too;
                    // only the descent is skipped. An index of -1 marks an object member, as a
                    // null key marks an array element.
                    yield return (o, k, -1);
                    if (v is not null) foreach (var p in Places(v)) yield return p;
                }
                break;
            case JsonArray a:
                for (var i = 0; i < a.Count; i++)
                {
                    yield return (a, null, i);
                    if (a[i] is { } v) foreach (var p in Places(v)) yield return p;
                }
                break;
        }
    }

    /// <summary>The node of <paramref name="copy"/> at the same place as <paramref name="original"/> in <paramref name="root"/>.</summary>
    private static JsonNode Find(JsonNode copy, JsonNode original, JsonNode root)
    {
        // For the root the path is just $, which gives no steps, so the clone itself is returned.
        var path = original.GetPath();
        var node = copy;
        foreach (var step in Steps(path)) node = step.Key is { } k ? node[k]! : node[step.Index]!;
        return node;
    }

    /// <summary>
    /// Splits a path into object keys and array positions, starting after the $. For $.a[2], the
    /// dot at 1 yields key "a" and moves to 3, then the bracket yields position 2 and moves to 6,
    /// the end.
    /// </summary>
    private static IEnumerable<(string? Key, int Index)> Steps(string path)
    {
        // Paths look like $.a.b[2]['odd key'].
        var i = 1;
        while (i < path.Length)
        {
            if (path[i] == '.')
            {
                var end = i + 1;
                while (end < path.Length && path[end] != '.' && path[end] != '[') end++;
                yield return (path[(i + 1)..end], -1);
                i = end;
            }
            else if (path[i + 1] == '\'')
            {
                // The key starts two characters after the bracket, past the quote, and the next
                // step starts after the closing quote and bracket.
                var end = path.IndexOf("']", i, StringComparison.Ordinal);
                yield return (path[(i + 2)..end], -1);
                i = end + 2;
            }
            else
            {
                var end = path.IndexOf(']', i);
                yield return (null, int.Parse(path[(i + 1)..end]));
                i = end + 1;
            }
        }
    }

    private static void Replace(JsonNode parent, string? key, int index, JsonNode? value)
    {
        // Assigning by key or position replaces the value in place, so the array keeps its length
        // and the other positions still match.
        if (parent is JsonObject o) o[key!] = value;
        else ((JsonArray)parent)[index] = value;
    }
}
