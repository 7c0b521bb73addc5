/*
 * Walks one episode and appends what it finds wrong to the findings list passed in, each finding
 * carrying the JSON path of its value. Check is the entry point: it judges the episode's own
 * fields, then goes scene by scene through defaults, lines and decisions, and ends by running
 * PathChecks over the same episode and list. Two views of the document are read side by side: the
 * episode records for values, and the raw JSON where a property left out must be told from one
 * written with a default. Scenes and decisions are matched between the two by position, so both
 * views must come from the same text. Jumps are resolved in two steps, first to a scene and then
 * to an entry of that scene.
 */
using System.Text.Json;

namespace Nimbara.StoryKit.Validation;

/// <summary>
/// The checks of one episode document: every entry names a record, jumps land on scenes and entries that exist,
/// positions (sounds, speakers, callers, moods, dresses, wardrobe items) lie inside their lists, texts exist in
/// English and in every language of their question, files are in the story folder, identifiers do not repeat.
/// </summary>
internal sealed class EpisodeChecks(StoryData story, EpisodeData episode, string episodeId, JsonElement root, string document,
    AssetCheck assets, List<Finding> findings)
{
    private const string English = ContentContext.DefaultLanguage;
    private readonly Roster _roster = new(story);
    /// <summary>
    /// Valid sound positions run from 0 to one below this count.
    /// </summary>
    private int Sounds => story.audioClips.Count;
    private int SceneCount => episode.allSceneData.Count;

    private void Add(string path, string message) => findings.Add(new Finding(document, path, message));

    /// <summary>
    /// Like Add, but marks the finding as one that stops play: no scenes, a scene without entries,
    /// or a decision without answers.
    /// </summary>
    private void Trap(string path, string message) => findings.Add(new Finding(document, path, message) { StopsPlay = true });

    public void Check()
    {
        if (episode.ID != episodeId)
            Add("$.ID", $"the episode's \"ID\" is \"{episode.ID}\" but the story lists it as \"{episodeId}\"");
        Asset("$.assetpath_MakeupBG", episode.assetpath_MakeupBG);
        // Empty text means no default sound. Only the upper bound is tested: with 5 sounds, "4"
        // and "-1" pass and "5" is reported.
        if (episode.defaultSound.Length > 0)
        {
            if (!ContentJson.TryParseInt(episode.defaultSound, out var p)) Add("$.defaultSound", $"\"{episode.defaultSound}\" is not a number");
            else if (p >= Sounds) Add("$.defaultSound", OutsideSounds(p));
        }
        // A fragment of a sound's path is enough to match, compared by exact case.
        if (episode.assetPath_audio.Length > 0 && !story.audioClips.Any(a => a.assetPath_audio.Contains(episode.assetPath_audio, StringComparison.Ordinal)))
            Add("$.assetPath_audio", $"\"{episode.assetPath_audio}\" is part of no sound's path: small-memory devices fall back to another sound");
        StoryChecks.ReportDuplicates("$.allSceneData", episode.allSceneData.Select(s => s.ID), "scene", Add);
        CheckPaymentKeys();
        if (SceneCount == 0) Trap("$.allSceneData", "the episode has no scenes: there is nothing to read");
        for (var i = 0; i < SceneCount; i++) CheckScene(i);
        new PathChecks(episode, document, findings).Check();
    }

    private void CheckScene(int i)
    {
        var scene = episode.allSceneData[i];
        var at = $"$.allSceneData[{i}]";
        // Index i must name the same scene here as in the episode records. Reading the array is
        // only reached when the episode has scenes.
        var raw = root.GetProperty("allSceneData")[i];
        Asset(at + ".assetpath_staticTexture", scene.assetpath_staticTexture);
        // The raw property is looked up first so that a scene which leaves out its sound isn't
        // judged by whatever value its record holds.
        if (raw.TryGetProperty("defaultSound", out _) && scene.defaultSound >= Sounds)
            Add(at + ".defaultSound", OutsideSounds(scene.defaultSound));
        StoryChecks.ReportDuplicates(at + ".allDialogueData", scene.allDialogueData.Select(d => d.ID), "line", Add);
        StoryChecks.ReportDuplicates(at + ".allDMQs", scene.allDMQs.Select(d => d.ID), "decision", Add);
        // The record's list is empty both when the property is missing and when it is written
        // empty; the raw JSON tells the author which it was.
        if (scene.allIndexes.Count == 0)
            Trap(at + ".allIndexes", raw.TryGetProperty("allIndexes", out _)
                ? "the scene's play order is empty: the player has no entry to show"
                : "the scene has no \"allIndexes\": the player has no entry to show");

        for (var n = 0; n < scene.allIndexes.Count; n++)
        {
            var entry = scene.allIndexes[n];
            var decision = SceneData.IsDecisionEntry(entry);
            // The entry's own form decides which list is searched, so a line's identifier can't
            // satisfy a decision entry. This is a plain finding and not a trap, because the player
            // skips an entry that names nothing.
            if (decision ? scene.FindDecision(entry) is null : scene.FindDialogue(entry) is null)
                Add($"{at}.allIndexes[{n}]", $"\"{entry}\" names no {(decision ? "decision" : "line")} of the scene");
        }

        CheckDefaults(at, scene);
        for (var j = 0; j < scene.allDialogueData.Count; j++) CheckLine($"{at}.allDialogueData[{j}]", i, scene.allDialogueData[j]);
        // When the property is absent this is a default element, which would throw if indexed; the
        // loop below never touches it as long as the scene has no decisions either.
        var rawDecisions = raw.TryGetProperty("allDMQs", out var d) ? d : default;
        for (var k = 0; k < scene.allDMQs.Count; k++) CheckDecision($"{at}.allDMQs[{k}]", i, scene.allDMQs[k], rawDecisions[k]);
    }

    private void CheckDefaults(string at, SceneData scene)
    {
        if (scene.defaults.charVals is not { } vals) return;
        for (var v = 0; v < vals.Length; v++)
        {
            var p = $"{at}.defaults.charVals[{v}]";
            var c = vals[v].id;
            // An unknown character is reported once and its positions are skipped, since there is
            // no list to measure them against.
            if (!Character(p + ".id", c, "character")) continue;
            Position(p + ".dress", vals[v].dress, _roster.Dresses(c), $"dresses of {_roster.Name(c)}");
            Position(p + ".exp", vals[v].exp, _roster.Expressions(c), $"expressions of {_roster.Name(c)}");
        }
    }

    private void CheckLine(string at, int sceneNum, DialogueData line)
    {
        var kind = EntryKinds.Of(line);
        // Entries that show or offer items may go without text; other kinds need English.
        if (kind is not (EntryKind.ItemDisplay or EntryKind.ItemChoice) && !line.Dialogue.ContainsKey(English))
            Add(at + ".Dialogue", "the line has no \"English\" text");

        // A narrator line has no speaker to check, and its notice kind is checked instead; on
        // spoken lines dType is not looked at.
        if (!line.isNarrator)
        {
            if (!ContentJson.TryParseInt(line.Speaker_ID, out var speaker))
                Add(at + ".Speaker_ID", $"\"{line.Speaker_ID}\" is not a character number");
            else if (Character(at + ".Speaker_ID", speaker, "speaker"))
            {
                if (line.Mood_ID.Length > 0) NumberText(at + ".Mood_ID", line.Mood_ID, _roster.Expressions(speaker), $"expressions of {_roster.Name(speaker)}");
                // Character 0 is the main character, for whom this dress field is not checked.
                if (speaker >= 1 && line.OtherSpeakerImage_ID.Length > 0)
                    NumberText(at + ".OtherSpeakerImage_ID", line.OtherSpeakerImage_ID, _roster.Dresses(speaker), $"dresses of {_roster.Name(speaker)}");
            }
        }
        else if (line.dType is < 0 or > 2) Add(at + ".dType", $"{line.dType} is not a kind of notice (0, 1 or 2)");

        // Both bounds count here, unlike the default sounds: with 5 sounds, "4" passes while "5"
        // and "-1" are reported.
        if (line.Sound_ID.Length > 0)
        {
            if (!ContentJson.TryParseInt(line.Sound_ID, out var s)) Add(at + ".Sound_ID", $"\"{line.Sound_ID}\" is not a sound number");
            else if (s < 0 || s >= Sounds) Add(at + ".Sound_ID", OutsideSounds(s));
        }

        // The order of the two tests matters: Character reports as it tests, so asking it first
        // would blame ordinary lines for a caller they don't use.
        if (line.IsPhoneDialogue && Character(at + ".Caller_ID", line.CallerID, "caller"))
        {
            // A negative mood or outfit names no position and is passed over.
            if (line.CallerMood >= 0) Position(at + ".Caller_Mood", line.CallerMood, _roster.Expressions(line.CallerID), $"expressions of {_roster.Name(line.CallerID)}");
            if (line.CallerOutfit >= 0) Position(at + ".Caller_Outfit", line.CallerOutfit, _roster.Dresses(line.CallerID), $"dresses of {_roster.Name(line.CallerID)}");
        }

        // The entry jump is measured in the scene this returns, so the scene has to be resolved
        // first. A line in scene index 1 with "3" here and "2" as its entry is checked for a
        // second entry in scene index 2.
        var target = SceneJump(at + ".GoToSceneID", line.GoToSceneID, sceneNum, oneBased: true);
        EntryJump(at + ".GoToDialogueID", line.GoToDialogueID, target);

        if (line.outfit is { } o && _roster.Main is { } main)
        {
            if (o.dress >= 0) Position(at + ".outfit.dress", o.dress, _roster.Dresses(0), "dresses of the main character");
            if (o.hair >= 0) Position(at + ".outfit.hair", o.hair, main.HairData.Count, "hair styles of the main character");
            if (o.access >= 0) Position(at + ".outfit.access", o.access, main.AccessoriesData.Count, "accessories of the main character");
        }
        Limits(at, line.makeUpDresses, sceneNum);

        // The document holds only the picture's name; the check needs its path in the story's
        // items folder.
        if (!string.IsNullOrEmpty(line.itemToShow)) Asset(at + ".itemToShow", StoryItem.ImagePath(assets.StoryId, line.itemToShow));
        for (var c = 0; c < line.itemChoices.Count; c++)
        {
            var choice = line.itemChoices[c];
            var cp = $"{at}.itemsChoice[{c}]";
            if (choice.id.Length > 0) Asset(cp + ".id", StoryItem.ImagePath(assets.StoryId, choice.id));
            if (choice.gotoDialogue > 0) EntryInScene(cp + ".goto", choice.gotoDialogue, sceneNum);
        }
    }

    private void CheckDecision(string at, int sceneNum, DMQsData decision, JsonElement raw)
    {
        if (!decision.DecisionQuestion.ContainsKey(English)) Add(at + ".DecisionQuestion", "the question has no \"English\" text");
        if (decision.allOptions.Count == 0) Trap(at + ".allOptions", "the decision has no answers: the reader cannot go on");
        if (raw.TryGetProperty("Sound_ID", out _) && decision.Sound_ID >= Sounds) Add(at + ".Sound_ID", OutsideSounds(decision.Sound_ID));
        // Decisions show the main character's mood, so the roster must have a character 0 before
        // its expressions are counted.
        if (raw.TryGetProperty("Mood_ID", out _) && decision.Mood_ID >= 0 && Character(at + ".Mood_ID", 0, "main character"))
            Position(at + ".Mood_ID", decision.Mood_ID, _roster.Expressions(0), "expressions of the main character");
        // The result is dropped on purpose: the call is made for the finding it adds, and nothing
        // further depends on the caller.
        if (decision.IsPhoneDialogue) Character(at + ".Caller_ID", decision.CallerID, "caller");
        // Answers sharing an index share a payment key: paying for one would make the other free.
        if (decision.allOptions.Any(o => o.OptionCost > 0))
            StoryChecks.ReportDuplicates(at + ".allOptions", decision.allOptions.Select(o => o.index.ToString(System.Globalization.CultureInfo.InvariantCulture)),
                "answer", Add, idKey: ".index");

        for (var m = 0; m < decision.allOptions.Count; m++)
        {
            var o = decision.allOptions[m];
            var op = $"{at}.allOptions[{m}]";
            // The question's languages set the measure: with a question in "English" and "French",
            // an answer in "English" alone is reported as lacking "French". Extra languages in an
            // answer are not reported.
            var lacking = decision.DecisionQuestion.Keys.Where(l => !o.Statement.ContainsKey(l)).ToList();
            if (lacking.Count > 0) Add(op + ".Statement", $"the answer lacks {string.Join(", ", lacking.Select(l => "\"" + l + "\""))}, which its question has");
            // An answer's scene is 0 when it names none, so from a later scene it leads back to the first.
            if (o.GoToSceneID.Length == 0 && sceneNum > 0)
                Add(op + ".GoToSceneID", $"the answer names no scene, so it leads back to the first scene from scene {sceneNum + 1}");
            // Answers count scenes from 0, so "2" is the third scene, while the same text on a
            // line is the second.
            var target = SceneJump(op + ".GoToSceneID", o.GoToSceneID, sceneNum, oneBased: false);
            EntryJump(op + ".GoToDialogueID", o.GoToDialogueID, target);
            // Both entry jumps of an answer are measured in the same target scene.
            EntryJump(op + ".MakeUpGoToDialogueID", o.MakeUpGoToDialogueID, target);
            Limits(op, o.makeUpDresses, target);
        }
    }

    /// <summary>Answers paid with gems are remembered by the last "_" segment of their decision and their index.</summary>
    private void CheckPaymentKeys()
    {
        // Maps a key to the first decision with paid answers that used it, across all scenes of
        // the episode.
        var owners = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i < SceneCount; i++)
        {
            var decisions = episode.allSceneData[i].allDMQs;
            for (var k = 0; k < decisions.Count; k++)
            {
                var d = decisions[k];
                if (!d.allOptions.Any(o => o.OptionCost > 0)) continue;
                // An ID without "_" is its own key, because LastIndexOf gives -1 and the slice
                // then starts at 0. "shop_7" and "gate_7" both give "7", so the later one is
                // reported.
                var key = d.ID[(d.ID.LastIndexOf('_') + 1)..];
                // An ID equal to the recorded one is passed over here; repeats within a scene are
                // reported by CheckScene.
                if (owners.TryGetValue(key, out var other) && other != d.ID)
                    Add($"$.allSceneData[{i}].allDMQs[{k}].ID", $"\"{d.ID}\" ends like \"{other}\": their paid answers would share payment keys");
                else owners.TryAdd(key, d.ID);
            }
        }
    }

    /// <summary>
    /// Checks a scene jump and returns the scene play continues in (0-based; <see cref="SceneCount"/> is the
    /// episode's end; -1 when unknown). Lines write scene numbers from 1, answers from 0.
    /// </summary>
    private int SceneJump(string path, string text, int sceneNum, bool oneBased)
    {
        // Without a number, a line stays in its scene, while an answer goes to scene 0.
        if (text.Length == 0) return oneBased ? sceneNum : Math.Min(0, SceneCount);
        if (!ContentJson.TryParseInt(text, out var n))
        {
            Add(path, $"\"{text}\" is not a scene number");
            return -1;
        }
        var target = oneBased ? n - 1 : n;
        // For a line, 0 or less means no jump. This must come before the range test, which would
        // report it as a missing scene.
        if (oneBased && n <= 0) return sceneNum;
        // A target equal to SceneCount is allowed as the episode's end. With 3 scenes, a line's
        // "4" gives 3, the end, and "5" is reported; for an answer those texts are "3" and "4".
        if (target < 0 || target > SceneCount)
        {
            Add(path, $"there is no scene {n} (the episode has {SceneCount}, numbered from {(oneBased ? 1 : 0)})");
            return -1;
        }
        return target;
    }

    /// <summary>An entry jump (1-based; empty or below 1 is none) into scene <paramref name="target"/>.</summary>
    private void EntryJump(string path, string text, int target)
    {
        if (text.Length == 0) return;
        if (!ContentJson.TryParseInt(text, out var n)) Add(path, $"\"{text}\" is not an entry number");
        else if (n >= 1) EntryInScene(path, n, target);
    }

    private void EntryInScene(string path, int entry, int scene)
    {
        // An unknown scene was already reported by SceneJump, so a second finding is avoided.
        if (scene < 0 || scene >= SceneCount) return; // unknown, or the episode ends there
        var count = episode.allSceneData[scene].allIndexes.Count;
        // Entries count from 1, so in a scene of 4 entries 4 is the last and 5 is reported.
        if (entry > count) Add(path, $"there is no entry {entry} in scene {scene + 1} (it has {count})");
    }

    private void Limits(string at, List<LimitOption> limits, int scene)
    {
        for (var l = 0; l < limits.Count; l++)
        {
            var p = $"{at}.makeUpDresses[{l}]";
            if (_roster.Main is not null) Position(p + ".id", limits[l].id, _roster.Dresses(0), "dresses of the main character");
            // An index of 0 or below is not checked as a jump.
            if (limits[l].goToIndex > 0) EntryInScene(p + ".goto", limits[l].goToIndex, scene);
        }
    }

    /// <summary>
    /// Reports a number outside the roster and returns false, so callers use it as a gate before
    /// asking for that character's lists.
    /// </summary>
    private bool Character(string path, int c, string role)
    {
        if (c >= 0 && c < _roster.Count) return true;
        Add(path, $"{role} {c} is outside the story's {_roster.Count} characters");
        return false;
    }

    private void Position(string path, int p, int count, string list)
    {
        // Only the upper bound is tested, so a negative position passes; with a count of 0,
        // position 0 is already outside.
        if (p >= count) Add(path, $"{p} is outside the {count} {list}");
    }

    /// <summary>A position written as text; negative numbers take the scene's default.</summary>
    private void NumberText(string path, string text, int count, string list)
    {
        if (!ContentJson.TryParseInt(text, out var p)) Add(path, $"\"{text}\" is not a number");
        else if (p >= 0) Position(path, p, count, list);
    }

    private void Asset(string path, string asset)
    {
        // Empty text means no picture was named.
        if (asset.Length == 0) return;
        if (assets.Problem(asset, picture: true) is { } problem) Add(path, problem);
    }

    private string OutsideSounds(int p) => $"sound {p} is outside the story's {Sounds} sounds";
}
