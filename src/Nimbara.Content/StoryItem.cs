
namespace Nimbara;

/// <summary>A picture of a scene item, kept in the story's "items" folder.</summary>
public sealed class StoryItem
{
    public string name = "";
    public string img = "";

    /// <summary>The item's cached picture (not kept: each call reads it again); null when not downloaded.</summary>
    public IDisposable? GetDownloadedPicture(string storyID) => ContentContext.Texture(ImagePath(storyID, img));

    /// <summary>The item picture's path in the cache, without the quality suffix; the tester prefix is dropped.</summary>
    public static string ImagePath(string storyID, string img) => storyID.Replace("Live>", "") + "/items/" + img;
}
