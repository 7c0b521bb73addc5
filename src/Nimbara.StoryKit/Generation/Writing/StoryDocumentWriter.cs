/*
 * Builds the UTF-8 JSON bytes of one story document from a StoryPlan. Write lays out the top-level
 * object and passes each character to WriteCharacter, which passes each wardrobe entry to
 * WriteItem. All of them write forward-only to the one Utf8JsonWriter handed down, so each object
 * or array opened must be closed before control goes back to the caller. No state is kept between
 * calls, and keys come out in the order of the statements.
 */
using System.Text.Json;
using Nimbara.StoryKit.Generation.Model;

namespace Nimbara.StoryKit.Generation.Writing;

/// <summary>Writes a story's "Story.txt": identity, texts, sounds, characters with wardrobes, items.</summary>
public static class StoryDocumentWriter
{
    /// <summary>A fixed publication mark so that a game caches the cover once and the bytes never change.</summary>
    public const string PictureUpdateMark = "2026-12-01T00:00:00+00:00";

    public static byte[] Write(StoryPlan story) => DocumentJson.Write(w =>
    {
        w.WriteStartObject();
        w.WriteString("ID", story.Id);
        w.WriteBoolean("isLive", true);
        w.WriteString("assetPath_mobile_homeScreen", story.HomeScreen);
        w.WriteString("assetPath_mobile_loadingScreen", story.LoadingScreen);
        w.WriteLoc("storyName", story.Name);
        w.WriteLoc("storyGist", story.Gist);
        w.WriteArray("audioClips", story.Sounds, static (x, s) =>
        {
            x.WriteStartObject();
            x.WriteString("ID", s.Id);
            x.WriteString("SoundName", s.Name);
            x.WriteString("assetPath_audio", s.Path);
            x.WriteEndObject();
        });
        // Nothing in the plan feeds this key, so each story gets it as an empty array.
        w.WriteStartArray("gameVariables");
        w.WriteEndArray();
        w.WriteStrings("allEpisodeIDs", story.Episodes.Select(e => e.Id));
        w.WriteArray("characterDatas", story.Characters, WriteCharacter);
        w.WriteStrings("Language", story.Languages);
        w.WriteStartObject("items");
        // Each item becomes a property keyed by its image's file name without folder or extension:
        // "x/ring.png" gives the key "ring". Images in different folders that share a file name
        // would produce the same key twice, so the names must be unique within a story.
        foreach (var item in story.Items)
        {
            w.WriteStartObject(Path.GetFileNameWithoutExtension(item.Img));
            w.WriteString("img", item.Img);
            w.WriteString("name", item.Name);
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.WriteLoc("category", story.Category);
        // Without a recommendation the key is left out altogether rather than written as null.
        if (story.Recommended is not null)
            w.WriteString("recommended", story.Recommended);
        w.WriteString("home_thumb_update", PictureUpdateMark);
        w.WriteString("story_loading_update", PictureUpdateMark);
        w.WriteEndObject();
    });

    private static void WriteCharacter(Utf8JsonWriter w, CharacterPlan c)
    {
        w.WriteStartObject();
        w.WriteString("ID", c.Id);
        // Only the English text goes here; the same Name is written through WriteLoc under
        // "locale" below.
        w.WriteString("charName", c.Name.English);
        w.WriteString("charGist", c.Gist);
        w.WriteBoolean("isMainChar", c.IsMain);
        w.WriteArray("DressData", c.Dresses, WriteItem);
        w.WriteArray("BodyTintData", c.BodyTints, WriteItem);
        w.WriteArray("FacialExpressionData", c.Faces, WriteItem);
        w.WriteArray("HairData", c.Hair, WriteItem);
        w.WriteArray("AccessoriesData", c.Accessories, WriteItem);
        w.WriteStrings("FacialExpressionNames", c.ExpressionNames);
        w.WriteLoc("locale", c.Name);
        // The flag and the array hang on the same null check and must stay in step, because
        // CharacterData keeps variants only when isSecondaryMain is true. A list that is empty but
        // not null still sets the flag.
        w.WriteBoolean("isSecondaryMain", c.Variants is not null);
        if (c.Variants is not null)
        {
            // CharacterData reads this key under exactly this spelling, so changing it here alone
            // would lose the variants.
            w.WriteArray("varients", c.Variants, static (x, v) =>
            {
                x.WriteStartObject();
                x.WriteArray("DressData", v.Dresses, WriteItem);
                x.WriteArray("FacialExpressionData", v.Faces, WriteItem);
                x.WriteEndObject();
            });
        }
        w.WriteEndObject();
    }

    private static void WriteItem(Utf8JsonWriter w, WardrobeItem item)
    {
        w.WriteStartObject();
        w.WriteString("ID", item.Id);
        w.WriteString("AssetPath_Image", item.Path);
        w.WriteString("MakeUpName", item.Name.English);
        w.WriteNumber("MakeupCost", item.Cost);
        // Connected entries are written with a cost of 0 and a single plain name, without the
        // locale and isEnabled keys that the item itself gets.
        w.WriteArray("connectedData", item.Connected, static (x, c) =>
        {
            x.WriteStartObject();
            x.WriteString("ID", c.Id);
            x.WriteString("AssetPath_Image", c.Path);
            x.WriteString("MakeUpName", c.Name);
            x.WriteNumber("MakeupCost", 0);
            x.WriteEndObject();
        });
        w.WriteLoc("locale", item.Name);
        w.WriteBoolean("isEnabled", item.Enabled);
        w.WriteEndObject();
    }
}
