/*
 * Lays out on disk the content that a test server serves, and makes small valid PNG pictures in
 * memory for it and for upload tests. Write goes through Put for text, which creates folders as
 * needed, and writes pictures and sound directly. The three text constants are public, so a test
 * can compare an answer with exactly what was written.
 */
using StbImageWriteSharp;

namespace Nimbara.Server.Tests.Support;

/// <summary>A small content folder: one story with an episode, a picture pair, a sound, translations, site files and documents.</summary>
public static class ContentFixture
{
    public const string StoryText = """{"id":"s1","name":{"English":"Lantern"}}""";
    /// <summary>
    /// Each s_val is a string. The one for WHEEL_SPEEDUP holds a JSON object in escaped form, so
    /// reading its amount of 4 takes a second parse.
    /// </summary>
    public const string SettingsText = """[{"s_key":"DEFAULT_STORY","s_val":"s1"},{"s_key":"WHEEL_SPEEDUP","s_val":"{\"type\":\"gems\",\"amount\":4}"}]""";
    public const string ListsText = """{"lists":[{"title":"New","t_key":"NEW","stories":[{"id":"s1","title":"Lantern"}]}]}""";

    public static void Write(string folder)
    {
        Put(folder, "uploads/s1/Story.txt", StoryText);
        Put(folder, "uploads/s1/ep1/Data.txt", """{"scenes":[]}""");
        // s1 has a separate published edition (the "Live>" folder, which has no story document of its own);
        // s2 has only its working copy, which is then published as it is.
        Put(folder, "uploads/Live>s1/ep1/Data.txt", """{"scenes":[]}""");
        Put(folder, "uploads/s2/Story.txt", """{"id":"s2"}""");
        // WriteAllBytes creates no folders. This and the next two writes rely on the Put of
        // uploads/s1/Story.txt having made uploads/s1.
        File.WriteAllBytes(Path.Combine(folder, "uploads/s1/bg_low.png"), Png(4, 4));
        File.WriteAllBytes(Path.Combine(folder, "uploads/s1/bg_mid.png"), Png(8, 8));
        File.WriteAllBytes(Path.Combine(folder, "uploads/s1/theme.mp3"), [0xFF, 0xFB, 0x90, 0x00]);
        Put(folder, "uploads/locale.json", """{"HELLO":{"English":"Hello"}}""");
        Put(folder, "uploads/.secret", "hidden");
        Put(folder, "site/version.json", """{"android":1.5}""");
        Put(folder, "site/OnBoard/live/obv3.json", """{"pages":[]}""");
        Put(folder, "api/getGameSettings.json", SettingsText);
        Put(folder, "api/getStoryLists.json", ListsText);
        Put(folder, "api/storySettings.json", """{"allSettings":[{"settings":{"storyID":"s1","chapterSettings":[{"id":"ep1","gemReward":5}]}}]}""");
        Put(folder, "api/disclaimer.json", """{"disclaimerText":"Fiction.","storyIDs":["s1"]}""");
        Put(folder, "api/localNotifications.json", """{"notifications":[{"title":"Back?","text":"Read on","time":{"hours":20,"minutes":0,"seconds":0}}]}""");
    }

    public static byte[] Png(int width, int height)
    {
        // Three bytes per pixel with no padding between rows, so a 4 x 4 picture takes 48 bytes.
        var pixels = new byte[width * height * 3];
        for (var i = 0; i < pixels.Length; i++)
        {
            // The cast keeps the low byte: index 36 gives 252, and index 37 gives 259, stored as
            // 3. The same size therefore gives the same pixels on each call.
            pixels[i] = (byte)(i * 7);
        }

        using var output = new MemoryStream();
        new ImageWriter().WritePng(pixels, width, height, ColorComponents.RedGreenBlue, output);
        return output.ToArray();
    }

    private static void Put(string folder, string relative, string text)
    {
        var path = Path.Combine(folder, relative);
        // Does nothing when the folder exists, so entries sharing a folder can be written in any
        // order.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
