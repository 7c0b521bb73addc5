using Nimbara.Engine;

namespace Nimbara.Desktop.Platform.Ads;

/// <summary>Our advertisement service as the game meets it: it promotes the library's stories and opens their info sheet.</summary>
public static class HouseAdsWiring
{
    public static HouseAdsService Create(EngineRuntime runtime, HouseAdsSettings? settings = null) =>
        new(runtime, settings ?? HouseAdsSettings.FromEnvironment())
        {
            Stories = LibraryStories,
            OpenStory = id => HomePage.Instance?.services.OpenStoryInfo(id),
            CanOpenStory = () => HomePage.Instance is not null,
        };

    /// <summary>Every story of the library with a cover on the device.</summary>
    public static IReadOnlyList<PromotedStory> LibraryStories() =>
    [
        .. StoryManager.Stories.Stories
            .Where(s => !string.IsNullOrEmpty(s.assetPath_mobile_homeScreen))
            .Select(s => new PromotedStory(s.ID, s.GetStoryName(ContentContext.DefaultLanguage, ContentContext.DefaultLanguage),
                s.GetStoryGist(ContentContext.DefaultLanguage, ContentContext.DefaultLanguage), s.assetPath_mobile_homeScreen)),
    ];
}
