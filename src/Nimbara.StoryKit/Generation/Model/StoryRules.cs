using System.Text.RegularExpressions;
using Nimbara.StoryKit.Generation.Art;

namespace Nimbara.StoryKit.Generation.Model;

/// <summary>
/// What a sample story keeps to so that the picture says what the text says. A document can be valid and still
/// show a character changing clothes between two lines, a third-person remark under the heroine's name, dawn over a
/// night sky or a necklace the art book does not draw; the generator refuses such a story, naming each place.
/// </summary>
public static partial class StoryRules
{
    /// <summary>Every place of <paramref name="story"/> that breaks a rule, as "episode/scene: what is wrong".</summary>
    public static IReadOnlyList<string> Check(StoryPlan story)
    {
        var faults = new List<string>();
        foreach (var item in story.Items.Where(i => !Items.Draws(Stem(i.Img))))
            faults.Add($"item \"{item.Name}\": the art book has no drawing for \"{item.Img}\" (it would come out as a book)");
        foreach (var episode in story.Episodes)
            foreach (var scene in episode.Scenes)
            {
                var where = $"{episode.Id}/{scene.Key}";
                OneDressPerScene(scene, where, faults);
                HeroineChangesBeforeSheIsSeen(scene, where, faults);
                DecisionsAreQuestions(scene, where, faults);
                TimeOfDayMatchesTheBackground(scene, where, faults);
                ShownItemsAreDrawn(story, scene, where, faults);
            }
        return faults;
    }

    /// <summary>Throws with every fault of <paramref name="story"/>; the generator writes nothing of a faulty story.</summary>
    public static void Enforce(StoryPlan story)
    {
        var faults = Check(story);
        if (faults.Count > 0)
            throw new InvalidOperationException($"The story \"{story.Id}\" breaks the sample rules:\n  " + string.Join("\n  ", faults));
    }

    /// <summary>
    /// Someone on stage wears one outfit from their first line of a scene to their last: the dress of each line is its
    /// own or else the scene's default, and they must agree. (On the phone the caller is not on stage.)
    /// </summary>
    private static void OneDressPerScene(ScenePlan scene, string where, List<string> faults)
    {
        var worn = new Dictionary<int, int>();
        foreach (var line in scene.Entries.OfType<LinePlan>().Where(l => !l.Narrator && !l.IsCall && !l.IsSms && l.Speaker > 0))
        {
            var dress = line.SpeakerDress >= 0 ? line.SpeakerDress : DefaultDress(scene, line.Speaker);
            if (!worn.TryAdd(line.Speaker, dress) && worn[line.Speaker] != dress)
                faults.Add($"{where}: character {line.Speaker} changes from dress {worn[line.Speaker]} to dress {dress} at \"{line.Text.English}\"");
        }
    }

    /// <summary>The scene's default dress for a character, as the player reads it: 0 when the scene names none.</summary>
    private static int DefaultDress(ScenePlan scene, int character) =>
        scene.Defaults.Where(d => d.Id == character).Select(d => d.Dress).DefaultIfEmpty(0).First();

    /// <summary>
    /// The story changes the heroine's clothes only where she steps on stage in a scene, never between two of her
    /// lines (a change the reader makes in the dressing room is the reader's own).
    /// </summary>
    private static void HeroineChangesBeforeSheIsSeen(ScenePlan scene, string where, List<string> faults)
    {
        var seen = false;
        foreach (var entry in scene.Entries)
        {
            if (entry is LinePlan { Outfit: not null } or LinePlan { RevertOutfit: true } && seen)
                faults.Add($"{where}: the heroine's clothes change after she has been on stage, at \"{((LinePlan)entry).Text.English}\"");
            seen |= entry switch
            {
                LinePlan l => !l.Narrator && !l.IsCall && !l.IsSms && l.Speaker == 0,
                DecisionPlan d => !d.IsCall && !d.IsSms,
                _ => false,
            };
        }
    }

    /// <summary>
    /// A decision is shown under the heroine's name, so its prompt is a question put to her; a description of the
    /// scene ("He smiles, waiting.") belongs on a narration line before it.
    /// </summary>
    private static void DecisionsAreQuestions(ScenePlan scene, string where, List<string> faults)
    {
        foreach (var decision in scene.Entries.OfType<DecisionPlan>())
            foreach (var (language, text) in decision.Question.Entries)
                if (!text.TrimEnd(' ', '\u00A0', '"', '»', '”', '\'').EndsWith('?'))
                    faults.Add($"{where}: the decision \"{text}\" ({language}) is not a question; narrate the scene before it and ask");
    }

    /// <summary>A narration line or a scene name that says when the scene happens says what its background shows.</summary>
    private static void TimeOfDayMatchesTheBackground(ScenePlan scene, string where, List<string> faults)
    {
        if (Backgrounds.TimeOf(Stem(scene.Background)) is not { } shown) return;
        var texts = scene.Entries.OfType<LinePlan>().Where(l => l.Narrator && l.NoticeKind == 0 && l.ItemToShow is null && l.ItemChoices.Count == 0)
            .Select(l => l.Text.English).Prepend(scene.Name);
        foreach (var text in texts)
            foreach (Match word in TimeWords().Matches(text))
                if (!Agrees(word.Value.ToLowerInvariant(), shown))
                    faults.Add($"{where}: \"{text}\" says {word.Value.ToLowerInvariant()}, but the background shows {shown.ToString().ToLowerInvariant()}");
    }

    private static bool Agrees(string word, TimeOfDay shown) => word switch
    {
        "dawn" or "daybreak" or "sunrise" => shown == TimeOfDay.Dawn,
        "morning" => shown is TimeOfDay.Dawn or TimeOfDay.Day,
        "noon" or "midday" or "afternoon" => shown == TimeOfDay.Day,
        "dusk" or "sunset" or "evening" => shown == TimeOfDay.Dusk,
        _ => shown == TimeOfDay.Night, // night, midnight
    };

    [GeneratedRegex(@"\b(dawn|daybreak|sunrise|morning|noon|midday|afternoon|dusk|sunset|evening|night|midnight)\b", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex TimeWords();

    /// <summary>Every item a line shows or offers is one of the story's items, which the art book draws.</summary>
    private static void ShownItemsAreDrawn(StoryPlan story, ScenePlan scene, string where, List<string> faults)
    {
        var lines = scene.Entries.OfType<LinePlan>();
        var shown = lines.Select(l => l.ItemToShow).OfType<string>().Concat(lines.SelectMany(l => l.ItemChoices.Select(c => c.Img)));
        foreach (var img in shown.Where(img => story.Items.All(i => i.Img != img)))
            faults.Add($"{where}: the item \"{img}\" is not one of the story's items");
    }

    private static string Stem(string path) => Path.GetFileNameWithoutExtension(path);
}
