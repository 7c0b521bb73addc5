using System.Globalization;
using Nimbara.Platform;

namespace Nimbara;

/// <summary>What analytics events say about where the player is: the open story, the language, the platform.</summary>
internal static class AnalyticsContext
{
    public static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The story open in the story loader, or null.</summary>
    public static StoryData? OpenStory() =>
        StoryManager.Instance is { IsDestroyed: false } loader && loader.storyData is { ID.Length: > 0 } story ? story : null;

    public static string EnglishName(StoryData story) => story.GetStoryName(ContentContext.DefaultLanguage, ContentContext.DefaultLanguage);

    public static string PlatformName => GameServices.IsReady ? GameServices.Services.Device.Platform : "";
}
