/*
 * Goes through one story that has already been read and adds a finding for each problem to a list
 * the caller owns. Check runs the steps in order and passes wardrobe lists and file paths down to
 * helpers that report through Add. The story object supplies the values, while the raw JSON tells
 * whether "ID" is present and whether "items" is keyed. The caller later finds line numbers from
 * each finding's path, so paths must be spelled as JsonLineMap spells them.
 */
using System.Text.Json;

namespace Nimbara.StoryKit.Validation;

/// <summary>The checks of one story document: its pictures, sounds, characters, wardrobes and episode list.</summary>
internal sealed class StoryChecks(StoryData story, JsonElement root, string storyId, string document, AssetCheck assets, List<Finding> findings)
{
    private void Add(string path, string message) => findings.Add(new Finding(document, path, message));

    public void Check()
    {
        // Only the key's presence counts here; an empty "ID" passes and is reported by the
        // comparison with the folder name below.
        if (!root.TryGetProperty("ID", out _))
        {
            Add("$", "the document has no \"ID\": the game ignores the whole story");
            return;
        }
        if (story.ID != storyId) Add("$.ID", $"the story's \"ID\" is \"{story.ID}\" but its folder is \"{storyId}\"");
        // Built directly rather than through Add, which cannot set StopsPlay.
        if (story.allEpisodeIDs.Count == 0)
            findings.Add(new Finding(document, "$.allEpisodeIDs", "the story has no episodes: there is nothing to read") { StopsPlay = true });

        Asset("$.assetPath_mobile_homeScreen", story.assetPath_mobile_homeScreen, picture: true);
        Asset("$.assetPath_mobile_loadingScreen", story.assetPath_mobile_loadingScreen, picture: true);
        for (var i = 0; i < story.audioClips.Count; i++)
            Asset($"$.audioClips[{i}].assetPath_audio", story.audioClips[i].assetPath_audio, picture: false);
        Duplicates("$.audioClips", story.audioClips.Select(a => a.ID), "sound");

        for (var i = 0; i < story.allEpisodeIDs.Count; i++)
        {
            var id = story.allEpisodeIDs[i];
            // StoryValidator skips these ids, and repeated ones, when it goes on to the episodes,
            // so this is where they get reported.
            if (!StoryValidator.IsSafeFolderName(id)) Add($"$.allEpisodeIDs[{i}]", $"\"{id}\" is not a folder name an episode can have");
        }
        // Episode ids are bare strings, so the empty idKey gives "$.allEpisodeIDs[2]" with no
        // ".ID" after it.
        ReportDuplicates("$.allEpisodeIDs", story.allEpisodeIDs, "episode", Add, idKey: "");

        for (var i = 0; i < story.items.Count; i++)
        {
            // Emptiness is tested on the name itself, because Asset sees only the path built from
            // it.
            var img = story.items[i].img;
            if (img.Length > 0) Asset(ItemPath(i), StoryItem.ImagePath(storyId, img), picture: true);
        }

        Duplicates("$.characterDatas", story.characterDatas.Select(c => c.ID), "character");
        for (var c = 0; c < story.characterDatas.Count; c++) CheckCharacter(c, story.characterDatas[c]);
    }

    /// <summary>The path of item <paramref name="i"/>, under its key when "items" is an object.</summary>
    private string ItemPath(int i)
    {
        if (root.TryGetProperty("items", out var items) && items.ValueKind == JsonValueKind.Object)
        {
            // Relies on story.items having the same order and count as the properties of the JSON
            // object; ElementAt throws if there are fewer.
            var key = items.EnumerateObject().ElementAt(i).Name;
            return "$.items" + ContentFormatException.KeySegment(key) + ".img";
        }
        return $"$.items[{i}].img";
    }

    private void CheckCharacter(int c, CharacterData ch)
    {
        var at = $"$.characterDatas[{c}]";
        Wardrobe(at + ".DressData", ch.DressData);
        Wardrobe(at + ".BodyTintData", ch.BodyTintData);
        Wardrobe(at + ".FacialExpressionData", ch.FacialExpressionData);
        Wardrobe(at + ".HairData", ch.HairData);
        Wardrobe(at + ".AccessoriesData", ch.AccessoriesData);
        // Roster.Expressions takes the smallest count, so with 5 names a tone of 3 faces leaves
        // only 3 expressions usable. Surplus faces are not reported.
        if (c == 0)
            // The main character's faces are fetched per skin tone, one for each expression name.
            for (var t = 0; t < ch.BodyTintData.Count; t++)
                if (ch.BodyTintData[t].connectedData.Count < ch.FacialExpressionNames.Length)
                    Add($"{at}.BodyTintData[{t}].connectedData",
                        $"the skin tone has {ch.BodyTintData[t].connectedData.Count} faces but the character names {ch.FacialExpressionNames.Length} expressions");
        if (ch.varients is null) return;
        for (var v = 0; v < ch.varients.Count; v++)
        {
            Wardrobe($"{at}.varients[{v}].DressData", ch.varients[v].DressData);
            Wardrobe($"{at}.varients[{v}].FacialExpressionData", ch.varients[v].FacialExpressionData);
        }
    }

    /// <summary>
    /// Ids need to be unique only within one list, so a dress and a hair item may share one.
    /// Connected items have their pictures checked but not their ids.
    /// </summary>
    private void Wardrobe(string at, List<MakeUpData> list)
    {
        Duplicates(at, list.Select(m => m.ID), "item");
        for (var i = 0; i < list.Count; i++)
        {
            Asset($"{at}[{i}].AssetPath_Image", list[i].AssetPath_Image, picture: true);
            for (var k = 0; k < list[i].connectedData.Count; k++)
                Asset($"{at}[{i}].connectedData[{k}].AssetPath_Image", list[i].connectedData[k].AssetPath_Image, picture: true);
        }
    }

    private void Asset(string path, string asset, bool picture)
    {
        // An empty path counts as no asset. For a picture "a.png", Problem looks for "a_low.png"
        // and "a_mid.png".
        if (asset.Length == 0) return;
        if (assets.Problem(asset, picture) is { } problem) Add(path, problem);
    }

    /// <summary>Reports each identifier that repeats an earlier one of the same list (empty identifiers aside).</summary>
    private void Duplicates(string listPath, IEnumerable<string> ids, string what) =>
        ReportDuplicates(listPath, ids, what, Add);

    internal static void ReportDuplicates(string listPath, IEnumerable<string> ids, string what, Action<string, string> add, string idKey = ".ID")
    {
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        var i = 0;
        foreach (var id in ids)
        {
            // A failed TryAdd keeps the first index: for "a", "b", "a", "a" the entries at 2 and 3
            // are both reported as repeating entry 0.
            if (id.Length > 0 && !seen.TryAdd(id, i))
                add($"{listPath}[{i}]{idKey}", $"the {what} id \"{id}\" repeats that of entry {seen[id]}");
            // Empty ids are counted too, so the index stays that of the JSON array.
            i++;
        }
    }
}
