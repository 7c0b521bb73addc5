/*
 * Puts each odd value into each scalar of the clean episode in turn and validates the story again;
 * an exception or an exit code outside 0 to 2 fails the test.
 */
using System.Text.Json.Nodes;
using Nimbara.StoryKit.Validation;

namespace Nimbara.Content.Tests.Validation;

/// <summary>Odd numbers in any field of a readable episode give findings, never a crash of the validator.</summary>
public class ValidatorRobustnessTests
{
    private static readonly JsonNode?[] Odd =
        [JsonValue.Create(-5), JsonValue.Create(0), JsonValue.Create(99), JsonValue.Create("-3"), JsonValue.Create("abc"), JsonValue.Create("")];

    [Fact]
    public void Every_scalar_of_the_clean_episode_may_hold_an_odd_value()
    {
        using var lib = new LibraryFixture();
        var path = Path.Combine(lib.Uploads, "clean", "e1", "Data.txt");
        var original = JsonNode.Parse(File.ReadAllText(path))!;
        // Positions are kept as path strings because each round edits a new clone, where the
        // original's nodes do not exist.
        var scalars = Scalars(original).Select(v => v.GetPath()).ToList();
        var runs = 0;
        foreach (var at in scalars)
            foreach (var odd in Odd)
            {
                var copy = original.DeepClone();
                var target = Scalars(copy).First(v => v.GetPath() == at);
                // A JsonNode can have just one parent, so the shared odd value is cloned before it
                // is inserted.
                target.ReplaceWith(odd?.DeepClone());
                File.WriteAllText(path, copy.ToJsonString());
                var report = StoryValidator.Validate(lib.Uploads, ["clean"]);
                Assert.InRange(report.ExitCode, 0, 2);
                runs++;
            }
        // Guards against rounds being skipped.
        Assert.Equal(scalars.Count * Odd.Length, runs);
    }

    /// <summary>
    /// Walks the tree depth first; a JSON null is a null node and yields nothing.
    /// </summary>
    private static IEnumerable<JsonValue> Scalars(JsonNode? node) => node switch
    {
        JsonValue v => [v],
        JsonObject o => o.SelectMany(p => Scalars(p.Value)),
        JsonArray a => a.SelectMany(Scalars),
        _ => [],
    };
}
