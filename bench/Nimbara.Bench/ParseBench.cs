/*
 * Builds a synthetic story episode as JSON text in memory, then times two ways of reading that one
 * string: StoryDocuments.TryReadEpisode, which yields records, and a bare JsonDocument.Parse,
 * which serves as the yardstick. Run checks first that the generated text reads at all, so a
 * mismatch between Generate and the reader ends the run before anything is timed. Generate writes
 * each scene in turn through WriteLine and WriteDecision, and the text depends only on the two
 * counts, so runs with equal options measure equal input.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;

namespace Nimbara.Bench;

/// <summary>
/// Reading a large episode document into records, against parsing the same text into a bare JSON document in the
/// same run. Options: --scenes N (200), --entries N (60), --runs N (15).
/// </summary>
public sealed class ParseBench : IBench
{
    public string Name => "parse";
    public string Description => "episode document (200 scenes × 60 entries) into records, as a ratio to JsonDocument.Parse";

    public int Run(string[] args)
    {
        var scenes = BenchTools.IntOption(args, "--scenes", 200);
        var entries = BenchTools.IntOption(args, "--entries", 60);
        var runs = BenchTools.IntOption(args, "--runs", 15);
        var text = Generate(scenes, entries);
        // The size is counted in UTF-8 bytes and divided by 1024 × 1024, because the string's own
        // length counts UTF-16 units and the accented French letters take two bytes each.
        Console.WriteLine($"episode: {scenes} scenes × {entries} entries, {Encoding.UTF8.GetByteCount(text) / 1048576.0:F2} MB");

        // This untimed read guards the timings below, which ignore the reader's result: a document
        // that failed early would otherwise look very fast.
        if (!StoryDocuments.TryReadEpisode(text, "bench/Data.txt", out var check, out var error))
        {
            Console.WriteLine("the generated episode did not read: " + error);
            return 1;
        }
        // Counted from the records that were read, not from the options. By default each scene is
        // generated with 55 lines and 5 decisions, so 11,000 lines and 1,000 decisions go into the
        // text.
        var lines = check.allSceneData.Sum(s => s.allDialogueData.Count);
        var decisions = check.allSceneData.Sum(s => s.allDMQs.Count);
        Console.WriteLine($"records: {check.allSceneData.Count} scenes, {lines} lines, {decisions} decisions");

        // Disposing the document in each call hands its pooled buffers back, so the next call can
        // rent them again instead of allocating new ones.
        var parse = BenchTools.MedianMs(runs, () => { using var d = JsonDocument.Parse(text, StoryDocuments.Options); });
        // The runtime's pause total only grows, so the baseline is taken after the JsonDocument
        // timing to leave that timing's pauses out.
        var pause = GC.GetTotalPauseDuration();
        var records = BenchTools.MedianMs(runs, () => StoryDocuments.TryReadEpisode(text, "bench/Data.txt", out _, out _));
        // The difference spans the whole MedianMs call, not just its measured runs, so the divisor
        // has to match the number of calls made there. With 15 runs the total is spread over 18.
        var pausePerRun = (GC.GetTotalPauseDuration() - pause).TotalMilliseconds / (runs + 3);
        Console.WriteLine($"JsonDocument.Parse: median {parse:F2} ms");
        Console.WriteLine($"records:            median {records:F2} ms (garbage collection pauses {pausePerRun:F2} ms a run)");
        Console.WriteLine($"ratio records / JsonDocument.Parse: {records / parse:F2} (target under 3; absolute target under 50 ms)");
        return 0;
    }



    /// <summary>An episode shaped like authored ones: mostly lines, one decision in twelve entries, texts in two languages.</summary>
    internal static string Generate(int scenes, int entries)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = false, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("ID", "bench");
            w.WriteString("EpisodeName", "Benchmark");
            w.WriteString("defaultSound", "0");
            w.WriteStartArray("allSceneData");
            for (var s = 0; s < scenes; s++)
            {
                w.WriteStartObject();
                w.WriteString("ID", $"scene_{s}");
                // A number here, while the episode's own defaultSound is a string. Sound_ID and
                // Mood_ID differ in the same way between lines and decisions, so the reader meets
                // both forms.
                w.WriteNumber("defaultSound", s % 4);
                w.WriteString("SceneName", $"Scene {s}");
                w.WriteString("assetpath_staticTexture", $"bench/bg/scene_{s % 10}.png");
                w.WriteStartObject("defaults");
                w.WriteStartArray("charVals");
                for (var c = 1; c < 3; c++)
                {
                    w.WriteStartObject();
                    w.WriteNumber("id", c);
                    w.WriteNumber("dress", s % 3);
                    w.WriteNumber("exp", c);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteEndObject();
                // Keeps the ids of lines and decisions in playing order. The two kinds go into
                // separate arrays, so allIndexes is what records how they interleave.
                var index = new List<string>();
                w.WriteStartArray("allDialogueData");
                for (var e = 0; e < entries; e++)
                {
                    // Entries 11, 23, 35, 47 and 59 of 60 become decisions. Only the id is noted
                    // here, because the writer is inside allDialogueData and the decision objects
                    // belong in a later array.
                    if (e % 12 == 11) { index.Add($"s{s}_Decision_{e}"); continue; }
                    var id = $"s{s}_d{e}";
                    index.Add(id);
                    WriteLine(w, id, e);
                }
                w.WriteEndArray();
                w.WriteStartArray("allDMQs");
                // The match is case-sensitive, so a line id such as s0_d4 never passes. Changing
                // either id pattern above can break this selection.
                foreach (var id in index.Where(i => i.Contains("Decision"))) WriteDecision(w, id);
                w.WriteEndArray();
                w.WriteStartArray("allIndexes");
                foreach (var id in index) w.WriteStringValue(id);
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void WriteLine(Utf8JsonWriter w, string id, int e)
    {
        w.WriteStartObject();
        w.WriteString("ID", id);
        w.WriteNumber("index", e);
        w.WriteBoolean("isNarrator", e % 7 == 0);
        w.WriteString("Speaker_ID", (e % 3).ToString());
        w.WriteString("OtherSpeakerImage_ID", "-1");
        w.WriteString("BG_Area", "");
        w.WriteString("Sound_ID", e % 10 == 0 ? "1" : "");
        w.WriteString("Mood_ID", (e % 4).ToString());
        w.WriteString("TransitionAnimation_ID", "");
        w.WriteString("GoToSceneID", "");
        w.WriteString("GoToDialogueID", "");
        w.WriteBoolean("EndStory", false);
        w.WriteBoolean("savedOnce", false);
        w.WriteBoolean("isThinking", e % 5 == 0);
        w.WriteStartObject("Dialogue");
        w.WriteString("English", $"The lamps along the pier flicker as line {e} is spoken.");
        w.WriteString("French", $"Les lampes du quai vacillent pendant la réplique {e}.");
        w.WriteEndObject();
        w.WriteBoolean("GoFOrMakeUp", false);
        w.WriteBoolean("limitMakeup", false);
        w.WriteStartArray("makeUpDresses");
        w.WriteEndArray();
        w.WriteString("customName", "");
        // An optional property, present on entries 0, 9, 18 and so on. A multiple of nine never
        // falls on a decision slot, so 60 entries give seven outfits.
        if (e % 9 == 0)
        {
            w.WriteStartObject("outfit");
            w.WriteNumber("dress", 1);
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }

    private static void WriteDecision(Utf8JsonWriter w, string id)
    {
        w.WriteStartObject();
        w.WriteStartArray("allOptions");
        for (var o = 0; o < 3; o++)
        {
            w.WriteStartObject();
            w.WriteStartArray("GameVariables");
            w.WriteEndArray();
            w.WriteString("GoToSceneID", "");
            w.WriteString("GoToDialogueID", "");
            w.WriteBoolean("GoFOrMakeUp", false);
            // Only the third option carries a price.
            w.WriteNumber("OptionCost", o == 2 ? 15 : 0);
            w.WriteStartObject("Statement");
            w.WriteString("English", $"Answer {o}: follow the light");
            w.WriteString("French", $"Réponse {o} : suivre la lumière");
            w.WriteEndObject();
            w.WriteBoolean("limitMakeup", false);
            w.WriteNumber("index", o);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteString("ID", id);
        w.WriteNumber("index", 0);
        w.WriteNumber("Sound_ID", 2);
        w.WriteNumber("Mood_ID", 1);
        w.WriteStartObject("DecisionQuestion");
        w.WriteString("English", "Which way now?");
        w.WriteString("French", "Par où maintenant ?");
        w.WriteEndObject();
        w.WriteEndObject();
    }
}
