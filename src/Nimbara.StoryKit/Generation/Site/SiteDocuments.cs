/*
 * Builds the JSON documents that describe the library as a whole and writes each through
 * LibraryOutput. WriteAll is the entry point; it passes the story list on to the settings, chapter
 * and story list documents, while the others come from constants and InterfaceTexts. The position
 * of a story in that list matters, because ChapterRule chooses rewards and waits by it. Property
 * names and nesting are spelled out by hand in the writer calls, so start and end calls have to
 * stay balanced.
 */
using System.Text.Json;
using Nimbara.StoryKit.Generation.Model;
using Nimbara.StoryKit.Generation.Writing;

namespace Nimbara.StoryKit.Generation.Site;

/// <summary>
/// The documents around the stories: translations, version, server settings, chapter settings, story lists,
/// disclaimer and reminders. Server-edited documents go to api/ as the operation's answer.
/// </summary>
public static class SiteDocuments
{
    /// <summary>Story shown first to a new player.</summary>
    public const string DefaultStory = Stories.StarlightAtelier.Id;

    /// <summary>
    /// Paths are relative to the library folder. SampleLibrary clears only uploads/, site/ and api/
    /// before a run, so a document placed elsewhere would outlive the generator that made it.
    /// </summary>
    public static void WriteAll(LibraryOutput output, IReadOnlyList<StoryPlan> stories)
    {
        output.Write("uploads/locale.json", Locale());
        output.Write("site/version.json", DocumentJson.Write(w =>
        {
            w.WriteStartObject();
            // Utf8JsonWriter writes a double without a fraction as 1, not 1.0.
            w.WriteNumber("android", 1.0);
            w.WriteEndObject();
        }));
        output.Write("api/getGameSettings.json", Settings(stories));
        output.Write("api/storySettings.json", ChapterSettings(stories));
        output.Write("api/getStoryLists.json", StoryListsDocument.Write(stories));
        output.Write("api/disclaimer.json", DocumentJson.Write(w =>
        {
            w.WriteStartObject();
            w.WriteString("disclaimerText", "This story touches on loss and grief. Take care while you read.");
            w.WriteStrings("storyIDs", [Stories.LanternKeeper.Id]);
            w.WriteEndObject();
        }));
        output.Write("api/localNotifications.json", Notifications());
    }

    private static byte[] Locale() => DocumentJson.Write(w =>
    {
        w.WriteStartObject();
        w.WriteStartArray("translations");
        foreach (var row in InterfaceTexts.Rows)
        {
            w.WriteStartObject();
            w.WriteString("key", row[0]);
            w.WriteStartArray("locale");
            for (var i = 0; i < InterfaceTexts.Codes.Length; i++)
            {
                w.WriteStartObject();
                w.WriteString("lang", InterfaceTexts.Codes[i]);
                // Cell 0 is the key, so texts start one further on: i = 2 is "de" and reads
                // row[3].
                w.WriteString("txt", row[i + 1]);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    });

    /// <summary>
    /// The root is an array of key and value pairs, and each value is a text. Structured values
    /// such as AD_SETTING and WHEEL_SPEEDUP are therefore JSON inside a JSON string, which a reader
    /// has to parse a second time.
    /// </summary>
    private static byte[] Settings(IReadOnlyList<StoryPlan> stories) => DocumentJson.Write(w =>
    {
        void Pair(string key, string value)
        {
            w.WriteStartObject();
            w.WriteString("s_key", key);
            w.WriteString("s_val", value);
            w.WriteEndObject();
        }
        w.WriteStartArray();
        Pair("DEFAULT_STORY", DefaultStory);
        Pair("AD_SETTING", System.Text.Encoding.UTF8.GetString(AdSettings()).Trim());
        Pair("WHEEL_SPEEDUP", """{"type":"gems","amount":5}""");
        Pair("FINISHED_STORIES", Stories.LanternKeeper.Id);
        // Ids are joined in list order with a bare comma, so an id must not contain one.
        Pair("LMT_STRY", string.Join(",", stories.Select(s => s.Id)));
        w.WriteEndArray();
    });

    /// <summary>The advertisement rules, compact because the settings list carries them inside a text.</summary>
    private static byte[] AdSettings()
    {
        using var stream = new MemoryStream();
        // The inner using ends before ToArray because disposing the writer flushes its buffer;
        // read earlier, the stream would lack the buffered JSON.
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            // Both groups share all the values below except the delay and the scene interval: 60
            // and 4 for "users", 90 and 5 for "p_users".
            foreach (var (group, delay, sceneEvery) in new[] { ("users", 60, 4), ("p_users", 90, 5) })
            {
                w.WriteStartObject(group);
                w.WriteNumber("ad_delay", delay);
                w.WriteBoolean("store_gem", true);
                w.WriteNumber("store_g_type", 0);
                w.WriteBoolean("store_key", true);
                w.WriteNumber("store_k_type", 0);
                w.WriteBoolean("story_start", false);
                w.WriteNumber("story_start_type", 1);
                w.WriteBoolean("ep_start", true);
                w.WriteNumber("ep_start_type", 3);
                w.WriteBoolean("ep_end_rew", true);
                w.WriteNumber("ep_end_rew_type", 0);
                void Detail(string name, bool enabled, int n, int type)
                {
                    w.WriteStartObject(name);
                    w.WriteBoolean("enabled", enabled);
                    w.WriteNumber("n", n);
                    w.WriteNumber("type", type);
                    w.WriteEndObject();
                }
                Detail("after_n_scene", true, sceneEvery, 1);
                // Switched off, yet written with its n and type, so both entries keep the same
                // shape.
                Detail("after_n_dialogues", false, 40, 3);
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return stream.ToArray();
    }

    private static byte[] ChapterSettings(IReadOnlyList<StoryPlan> stories) => DocumentJson.Write(w =>
    {
        w.WriteStartObject();
        w.WriteStartArray("allSettings");
        foreach (var story in stories)
        {
            w.WriteStartObject();
            w.WriteStartObject("settings");
            w.WriteString("storyID", story.Id);
            w.WriteStartArray("chapterSettings");
            for (var e = 0; e < story.Episodes.Count; e++)
            {
                var rule = ChapterRule(stories, story, e);
                w.WriteStartObject();
                w.WriteString("id", story.Episodes[e].Id);
                w.WriteNumber("gemReward", rule.Gems);
                w.WriteNumber("keyReward", rule.Keys);
                // Follows the episode's position alone: the second episode of each story allows a
                // spin, whatever ChapterRule returns.
                w.WriteBoolean("allowSpin", e == 1);
                w.WriteString("unlockTime", rule.Wait);
                w.WriteNumber("unlockGems", rule.UnlockGems);
                w.WriteNumber("unlockKeys", rule.UnlockKeys);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    });

    /// <summary>
    /// The defaults mean no wait and no price, so a rule names only what differs. Wait is
    /// hours:minutes:seconds without padding, as in "0:1:30" for 90 seconds.
    /// </summary>
    private sealed record Chapter(int Gems, int Keys, string Wait = "0:0:0", int UnlockGems = 0, int UnlockKeys = 0);

    /// <summary>
    /// What each chapter pays and how it opens. A new player meets all of it in the first two stories: the first
    /// story's chapters pay gems, then gems and keys, and its third chapter waits a minute and a half (or a key); the
    /// second story's second chapter waits four hours (or 10 gems). Later stories pay small rewards and never wait.
    /// </summary>
    private static Chapter ChapterRule(IReadOnlyList<StoryPlan> stories, StoryPlan story, int episode)
    {
        // Reordering SampleLibrary.Stories moves the special rules to other stories. A story not
        // in the list would get -1 and fall through to the general arms.
        var index = stories.ToList().IndexOf(story);
        // Exact pairs come before the wildcards. Story 5 pays 3 gems for episode 0 through (_, 0)
        // and nothing for episode 1; episode 3 of story 0 also reaches the last arm.
        return (index, episode) switch
        {
            (0, 0) => new Chapter(5, 0),
            (0, 1) => new Chapter(3, 2),
            (0, 2) => new Chapter(0, 0, "0:1:30", UnlockKeys: 1),
            (1, 0) => new Chapter(0, 1),
            (1, 1) => new Chapter(4, 0, "4:0:0", UnlockGems: 10),
            (_, 0) => new Chapter(3, 0),
            _ => new Chapter(0, 0),
        };
    }

    private static byte[] Notifications() => DocumentJson.Write(w =>
    {
        // The time is split into three numbers, unlike the single text of unlockTime. Hours are
        // not carried into days: the last reminder uses 48 hours and 30 minutes.
        void One(string title, string text, int hours, int minutes, int seconds)
        {
            w.WriteStartObject();
            w.WriteString("title", title);
            w.WriteString("text", text);
            w.WriteStartObject("time");
            w.WriteNumber("hours", hours);
            w.WriteNumber("minutes", minutes);
            w.WriteNumber("seconds", seconds);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        w.WriteStartObject();
        w.WriteStartArray("notifications");
        One("Your story is waiting", "Maya still has a gown to finish. Come back and help her!", 4, 0, 0);
        One("Free spin ready", "The wheel has been reset. Spin it for gems and keys.", 24, 0, 0);
        One("A new chapter opens", "The next chapter is unlocked. See what happens next!", 48, 30, 0);
        w.WriteEndArray();
        w.WriteEndObject();
    });
}
