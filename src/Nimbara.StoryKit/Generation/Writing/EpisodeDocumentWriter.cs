/*
 * Turns one EpisodePlan into the bytes of its JSON document. Write puts out the episode fields and
 * calls WriteScene for each scene in list order; that method first gives every line and decision
 * an id, then writes lines and decisions as two separate arrays. Jumps go through Resolve and
 * EntryNumber, which look up keys and labels in this episode only and throw when nothing matches.
 * Ids and jump numbers come from list positions, so reordering a plan renumbers them. The decision
 * counter comes from the caller, who shares it between the episodes of a story.
 */
using System.Globalization;
using System.Text.Json;
using Nimbara.StoryKit.Generation.Model;

namespace Nimbara.StoryKit.Generation.Writing;

/// <summary>
/// Writes an episode's "Data.txt". Entry ids and numbers are assigned here; labels in jumps are resolved to the
/// 1-based scene and entry numbers the documents carry (0-based scene numbers for decision answers).
/// </summary>
public sealed class EpisodeDocumentWriter
{
    private readonly EpisodePlan _episode;
    /// <summary>
    /// Counted from 0: ids add one, so 0 gives ids that start with "E1".
    /// </summary>
    private readonly int _episodeNumber;
    /// <summary>
    /// Called once for each decision during Write, in entry order. A second Write on the same
    /// instance asks for numbers again, so its decision ids may differ from the first.
    /// </summary>
    private readonly Func<int> _nextDecisionNumber;

    /// <param name="nextDecisionNumber">Gives each decision a number unique in its story: its answers' payment keys use it.</param>
    public EpisodeDocumentWriter(EpisodePlan episode, int episodeNumber, Func<int> nextDecisionNumber)
    {
        _episode = episode;
        _episodeNumber = episodeNumber;
        _nextDecisionNumber = nextDecisionNumber;
    }

    /// <summary>
    /// The document is built in memory, so an unknown scene or label ends in an exception and no
    /// partial bytes reach the caller.
    /// </summary>
    public byte[] Write() => DocumentJson.Write(w =>
    {
        w.WriteStartObject();
        w.WriteString("ID", _episode.Id);
        w.WriteString("EpisodeName", _episode.Name);
        w.WriteString("EpisodeGist", _episode.Gist);
        w.WriteBoolean("IsLive", true);
        w.WriteString("assetpath_MakeupBG", _episode.MakeupBackground);
        w.WriteString("assetPath_audio", _episode.AudioPath);
        // A negative sound means none and becomes an empty string; 0 is a valid sound and becomes
        // "0".
        w.WriteString("defaultSound", _episode.DefaultSound >= 0 ? Num(_episode.DefaultSound) : "");
        w.WriteStartArray("allSceneData");
        for (var s = 0; s < _episode.Scenes.Count; s++)
            WriteScene(w, s);
        w.WriteEndArray();
        w.WriteEndObject();
    });

    /// <summary>
    /// The invariant culture keeps the text the same on every machine, since a local culture may
    /// use another minus sign.
    /// </summary>
    private static string Num(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Splitting the entries by type loses their order, so each keeps its position in the scene as
    /// Index, and "allIndexes" lists all ids in playing order.
    /// </summary>
    private void WriteScene(Utf8JsonWriter w, int sceneIndex)
    {
        var scene = _episode.Scenes[sceneIndex];
        var ids = new List<string>();
        var lines = new List<(LinePlan Line, string Id, int Index)>();
        var decisions = new List<(DecisionPlan Decision, string Id, int Index)>();
        // Lines and decisions share one count. In a scene with four lines, a decision and two more
        // lines, the line ids end in L1 to L4, L6 and L7, so the number in a line's id is also its
        // entry number in jumps.
        for (var i = 0; i < scene.Entries.Count; i++)
        {
            switch (scene.Entries[i])
            {
                case LinePlan line:
                    var lineId = $"E{_episodeNumber + 1}S{sceneIndex + 1}L{i + 1}";
                    lines.Add((line, lineId, i));
                    ids.Add(lineId);
                    break;
                case DecisionPlan decision:
                    // This number comes from the shared counter and not from the position, so it
                    // does not match the entry number.
                    var decisionId = $"E{_episodeNumber + 1}S{sceneIndex + 1}_Decision_{_nextDecisionNumber()}";
                    decisions.Add((decision, decisionId, i));
                    ids.Add(decisionId);
                    break;
            }
        }

        w.WriteStartObject();
        w.WriteString("ID", $"{_episode.Id}-scene{sceneIndex + 1}");
        // Written as a plain number even when negative, unlike the episode's own default sound.
        w.WriteNumber("defaultSound", scene.DefaultSound);
        w.WriteString("SceneName", scene.Name);
        w.WriteString("SceneGist", scene.Gist);
        w.WriteString("assetpath_staticTexture", scene.Background);
        w.WriteString("assetpath_spriteSheet", "");
        w.WriteNumber("spriteSheetCount", 0);
        w.WriteBoolean("ScrollableBG", false);
        w.WriteBoolean("useSpriteSheet", false);
        w.WriteBoolean("oldIndexCorrected", false);
        w.WriteArray("allDialogueData", lines, (x, l) => WriteLine(x, l.Line, l.Id, l.Index, sceneIndex));
        w.WriteArray("allDMQs", decisions, (x, d) => WriteDecision(x, d.Decision, d.Id, d.Index, sceneIndex));
        w.WriteStrings("allIndexes", ids);
        w.WriteStartObject("defaults");
        w.WriteArray("charVals", scene.Defaults, static (x, d) =>
        {
            x.WriteStartObject();
            x.WriteNumber("id", d.Id);
            x.WriteNumber("dress", d.Dress);
            x.WriteNumber("exp", d.Exp);
            x.WriteEndObject();
        });
        w.WriteEndObject();
        w.WriteEndObject();
    }

    /// <summary>The 0-based scene index and 1-based entry number a target names (entry 0 = none).</summary>
    private (int Scene, int Entry) Resolve(Target target, int currentScene)
    {
        // A null scene means the current one. Otherwise the first scene with that key is taken,
        // and FindIndex gives -1 if there is none.
        var sceneIndex = target.Scene is null ? currentScene : _episode.Scenes.FindIndex(s => s.Key == target.Scene);
        if (sceneIndex < 0)
            throw new InvalidOperationException($"{_episode.Id}: no scene {target.Scene}");
        // The label is searched in the target scene, not the one the jump starts from. Real
        // entries count from 1, which leaves 0 free to mean that no entry was named.
        return (sceneIndex, target.Entry is null ? 0 : EntryNumber(sceneIndex, target.Entry));
    }

    /// <summary>
    /// Counts decisions as well as lines, so a label on the sixth entry gives 6 whatever stands
    /// before it. If a label occurs twice in a scene, the first one wins.
    /// </summary>
    private int EntryNumber(int sceneIndex, string label)
    {
        var index = _episode.Scenes[sceneIndex].Entries.FindIndex(e => e.Label == label);
        return index >= 0 ? index + 1 : throw new InvalidOperationException($"{_episode.Id}: no entry {label} in scene {sceneIndex + 1}");
    }

    private void WriteLine(Utf8JsonWriter w, LinePlan line, string id, int index, int sceneIndex)
    {
        // A scene target, once followed, stays pending in the player until another line names a scene; the first
        // line of every scene names its own scene so that a jump made earlier can never pull play back.
        var gotoScene = "";
        var gotoEntry = "";
        if (line.Jump is { } jump)
        {
            // Resolve counts scenes from 0 and lines store them from 1, hence the + 1. A jump to
            // the second scene without an entry gives "2" and an empty entry; a jump inside the
            // scene still writes that scene's number.
            var (s, e) = Resolve(jump, sceneIndex);
            gotoScene = Num(s + 1);
            gotoEntry = e > 0 ? Num(e) : "";
        }
        else if (index == 0)
        {
            // Reached only when the first line has no jump of its own, as an explicit jump takes
            // precedence.
            gotoScene = Num(sceneIndex + 1);
        }

        w.WriteStartObject();
        w.WriteString("assetpath_spriteAnim", "");
        w.WriteNumber("SpriteCount", 0);
        w.WriteString("ID", id);
        // Position from 0, one less than the number at the end of the line's id.
        w.WriteNumber("index", index);
        w.WriteBoolean("isNarrator", line.Narrator);
        // A narrator line has no speaker, so speaker, dress and mood are left empty whatever the
        // plan holds for them.
        w.WriteString("Speaker_ID", line.Narrator ? "" : Num(line.Speaker));
        w.WriteString("OtherSpeakerImage_ID", line.Narrator ? "" : Num(line.SpeakerDress));
        w.WriteString("BG_Area", "");
        w.WriteString("Sound_ID", line.Sound >= 0 ? Num(line.Sound) : "");
        w.WriteString("Mood_ID", line.Narrator ? "" : Num(line.Mood));
        w.WriteString("TransitionAnimation_ID", "");
        w.WriteString("GoToSceneID", gotoScene);
        w.WriteString("GoToDialogueID", gotoEntry);
        w.WriteBoolean("EndStory", false);
        w.WriteBoolean("savedOnce", false);
        w.WriteBoolean("isThinking", line.Thinking);
        w.WriteLoc("Dialogue", line.Text);
        w.WriteBoolean("GoFOrMakeUp", line.DressingRoom);
        w.WriteBoolean("limitMakeup", line.Limited);
        WriteLimits(w, line.Limits, sceneIndex);
        w.WriteString("customName", line.CustomName);
        // From here on, keys are written only when the plan sets them, whereas the ones above are
        // present in every line, if need be as an empty string or array.
        if (line.Outfit is { } outfit)
        {
            w.WriteStartObject("outfit");
            w.WriteNumber("dress", outfit.Dress);
            w.WriteNumber("hair", outfit.Hair);
            w.WriteNumber("access", outfit.Access);
            w.WriteEndObject();
        }
        if (line.RoomOptions is { } room)
            WriteRoomOptions(w, room);
        if (line.RevertOutfit)
            w.WriteBoolean("revertOutfit", true);
        if (line.ItemToShow is not null)
            w.WriteString("itemToShow", line.ItemToShow);
        if (line.ItemChoices.Count > 0)
        {
            w.WriteArray("itemsChoice", line.ItemChoices, (x, c) =>
            {
                x.WriteStartObject();
                x.WriteString("id", c.Img);
                x.WriteNumber("cost", c.Cost);
                // Without a label this is the number 0, while the dress limits use an empty
                // string. The label must be in the line's own scene.
                x.WriteNumber("goto", c.GotoLabel is null ? 0 : EntryNumber(sceneIndex, c.GotoLabel));
                x.WriteEndObject();
            });
        }
        // A line flagged as both call and SMS is written as a call. The caller fields appear only
        // for these two kinds.
        if (line.IsCall || line.IsSms)
        {
            w.WriteBoolean(line.IsCall ? "isCall" : "isSMS", true);
            w.WriteNumber("Caller_ID", line.Caller);
            if (line.CallerName is not null)
                w.WriteString("Caller_Name", line.CallerName);
            w.WriteNumber("Caller_Mood", line.CallerMood);
            w.WriteNumber("Caller_Outfit", line.CallerOutfit);
        }
        if (line.NoticeKind != 0)
            w.WriteNumber("dType", line.NoticeKind);
        w.WriteEndObject();
    }

    /// <summary>
    /// Shared by lines and answers. Labels are looked up in the scene whose index is passed in.
    /// </summary>
    private void WriteLimits(Utf8JsonWriter w, List<LimitPlan> limits, int sceneIndex) =>
        w.WriteArray("makeUpDresses", limits, (x, l) =>
        {
            x.WriteStartObject();
            x.WriteNumber("id", l.Dress);
            x.WriteString("goto", l.GotoLabel is null ? "" : Num(EntryNumber(sceneIndex, l.GotoLabel)));
            // A negative price leaves the key out, while 0 is written as a price.
            if (l.Gems >= 0)
                x.WriteNumber("gems", l.Gems);
            x.WriteEndObject();
        });

    private static void WriteRoomOptions(Utf8JsonWriter w, (bool Hair, bool Access) room)
    {
        w.WriteStartObject("makeUpOptions");
        w.WriteBoolean("allowHair", room.Hair);
        w.WriteBoolean("allowAccess", room.Access);
        w.WriteEndObject();
    }

    private void WriteDecision(Utf8JsonWriter w, DecisionPlan decision, string id, int index, int sceneIndex)
    {
        w.WriteStartObject();
        w.WriteStartArray("allOptions");
        // The position in the plan becomes the answer's "index", counted from 1, so reordering
        // answers renumbers them.
        for (var a = 0; a < decision.Answers.Count; a++)
            WriteAnswer(w, decision.Answers[a], a, sceneIndex);
        w.WriteEndArray();
        w.WriteString("ID", id);
        w.WriteNumber("index", index);
        w.WriteNumber("BG_Area", 0);
        w.WriteString("DMID", "");
        // Sound and mood are numbers here but strings in a line, so code shared between the two
        // would change the format.
        w.WriteNumber("Sound_ID", decision.Sound);
        w.WriteNumber("Mood_ID", decision.Mood);
        w.WriteNumber("TransitionAnimation_ID", 0);
        w.WriteBoolean("savedOnce", false);
        w.WriteString("assetpath_spriteAnim", "");
        w.WriteNumber("SpriteCount", 0);
        w.WriteLoc("DecisionQuestion", decision.Question);
        w.WriteBoolean("isCall", decision.IsCall);
        w.WriteBoolean("isSMS", decision.IsSms);
        w.WriteNumber("Speaker_ID", 0);
        w.WriteNumber("Caller_ID", decision.Caller);
        if (!string.IsNullOrEmpty(decision.CustomName))
            w.WriteString("customName", decision.CustomName);
        w.WriteEndObject();
    }

    private void WriteAnswer(Utf8JsonWriter w, AnswerPlan answer, int number, int sceneIndex)
    {
        // Unlike a line, an answer writes the scene index as it is, counted from 0, while the
        // entry still counts from 1. A target in the first scene at its sixth entry gives "0" and
        // "6".
        var (scene, entry) = Resolve(answer.Next, sceneIndex);
        w.WriteStartObject();
        w.WriteStartArray("GameVariables");
        w.WriteEndArray();
        w.WriteString("GoToSceneID", Num(scene));
        w.WriteString("GoToDialogueID", entry > 0 ? Num(entry) : "");
        w.WriteBoolean("GoFOrMakeUp", answer.DressingRoom);
        w.WriteString("MakeUpGoToSceneID", answer.DressingRoom ? Num(scene) : "");
        // This label is searched in the scene the answer leads to, and so must exist there when
        // Next names another scene.
        w.WriteString("MakeUpGoToDialogueID", answer.AfterRoomLabel is null ? "" : Num(EntryNumber(scene, answer.AfterRoomLabel)));
        w.WriteNumber("OptionCost", answer.Cost);
        w.WriteBoolean("EndStory", false);
        w.WriteLoc("Statement", answer.Statement);
        w.WriteBoolean("limitMakeup", answer.Limits.Count > 0);
        // Limit labels are resolved in the decision's own scene, whatever scene Next names. An
        // empty list still writes an empty array, with "limitMakeup" false.
        WriteLimits(w, answer.Limits, sceneIndex);
        w.WriteNumber("index", number + 1);
        WriteRoomOptions(w, answer.RoomOptions);
        w.WriteBoolean("allowSpin", answer.AllowSpin);
        w.WriteEndObject();
    }
}
