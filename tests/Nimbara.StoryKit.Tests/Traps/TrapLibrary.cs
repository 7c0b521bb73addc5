using System.Diagnostics;
using System.Text;

namespace Nimbara.StoryKit.Tests.Traps;

/// <summary>
/// A story library built to trap readers, written into a temporary content folder: one clean story without a single
/// picture or sound, and one story per trap — content that cannot be played, jumps that never reach the end, and
/// documents that are not what they claim to be (a named pipe, a link to an endless device, broken text).
/// </summary>
public sealed class TrapLibrary : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "nimbara-traps-" + Guid.NewGuid().ToString("N"));
    public string Uploads => Path.Combine(Root, "uploads");

    /// <summary>Every story of the library.</summary>
    public IReadOnlyList<string> Stories { get; }

    private const string Mia = "{ 'ID': 'mia', 'charName': 'Mia', 'isMainChar': true, 'DressData': [ { 'ID': 'd0' } ], 'BodyTintData': [ { 'ID': 'b0' } ], 'HairData': [ { 'ID': 'h0' } ], 'AccessoriesData': [ { 'ID': 'a0' } ] }";

    private static string Line(string id, string extra = "") =>
        $"{{ 'ID': '{id}', 'isNarrator': true, 'Dialogue': {{ 'English': 'Line {id}.' }}{(extra.Length > 0 ? ", " + extra : "")} }}";

    private static string Scene(string indexes, string lines, string decisions = "") =>
        $"{{ 'ID': 's', {(indexes.Length > 0 ? $"'allIndexes': [ {indexes} ], " : "")}'allDialogueData': [ {lines} ], 'allDMQs': [ {decisions} ] }}";

    private static string Answer(string text, string scene, string entry, int cost = 0) =>
        $"{{ 'Statement': {{ 'English': '{text}' }}, 'GoToSceneID': '{scene}', 'GoToDialogueID': '{entry}', 'OptionCost': {cost}, 'index': {cost} }}";

    private static string Decision(string answers) =>
        $"{{ 'ID': 'Decision_1', 'DecisionQuestion': {{ 'English': 'Which way?' }}, 'allOptions': [ {answers} ] }}";

    public TrapLibrary()
    {
        Story("clean", Scene("'n1', 'n2'", Line("n1") + ", " + Line("n2")));
        Write("no-episodes/Story.txt", "{ 'ID': 'no-episodes', 'allEpisodeIDs': [], 'characterDatas': [ MIA ] }".Replace("MIA", Mia));
        Story("empty-episode");
        Story("no-index", Scene("", Line("n1")));
        Story("no-answers", Scene("'n1', 'Decision_1'", Line("n1"), Decision("")));
        Story("nowhere", Scene("'n1'", Line("n1", "'GoToSceneID': '2', 'GoToDialogueID': '9'")), Scene("'n2'", Line("n2")));
        Story("self-loop", Scene("'n1', 'n2'", Line("n1", "'GoToDialogueID': '1'") + ", " + Line("n2")));
        Story("ping-pong", Scene("'a'", Line("a", "'GoToSceneID': '2'")), Scene("'b'", Line("b", "'GoToSceneID': '1'")));
        Story("back-to-start", Scene("'n1', 'Decision_1'", Line("n1"),
            Decision(Answer("Left", "0", "1") + ", " + Answer("Right", "0", "1"))));
        Story("paid-only", Scene("'n1', 'Decision_1'", Line("n1"),
            Decision(Answer("Again", "0", "1") + ", " + Answer("On", "1", "", cost: 5))), Scene("'n2'", Line("n2")));
        Write("surrogate/Story.txt", "{ '\\uDFAA': 0, 'ID': 'surrogate', 'allEpisodeIDs': [ 'e1' ] }");
        Story("bad-utf8", Scene("'n1'", Line("n1")));
        var episode = Path.Combine(Uploads, "bad-utf8", "e1", "Data.txt");
        File.WriteAllBytes(episode, [.. File.ReadAllBytes(episode).Take(40), 0xFF, 0xFE, .. File.ReadAllBytes(episode).Skip(40)]);
        Story("pipe", Scene("'n1'", Line("n1")));
        File.Delete(Path.Combine(Uploads, "pipe", "Story.txt"));
        using (var mkfifo = Process.Start("mkfifo", [Path.Combine(Uploads, "pipe", "Story.txt")])) mkfifo.WaitForExit();
        Story("zero", Scene("'n1'", Line("n1")));
        File.Delete(Path.Combine(Uploads, "zero", "Story.txt"));
        File.CreateSymbolicLink(Path.Combine(Uploads, "zero", "Story.txt"), "/dev/zero");
        Stories = [.. Directory.GetDirectories(Uploads).Select(Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal)];
    }

    /// <summary>A story of one episode with the given scenes.</summary>
    private void Story(string id, params string[] scenes)
    {
        Write($"{id}/Story.txt", $"{{ 'ID': '{id}', 'isLive': true, 'storyName': 'Trap {id}', 'allEpisodeIDs': [ 'e1' ], 'characterDatas': [ {Mia} ] }}");
        Write($"{id}/e1/Data.txt", $"{{ 'ID': 'e1', 'allSceneData': [ {string.Join(", ", scenes)} ] }}");
    }

    private void Write(string path, string json)
    {
        var full = Path.Combine(Uploads, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, json.Replace('\'', '"'), new UTF8Encoding(false));
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
