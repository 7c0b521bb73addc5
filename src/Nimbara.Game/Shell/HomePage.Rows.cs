using Nimbara.APIData;
using Nimbara.Engine;

namespace Nimbara;

// The rows and the slides: one row for each server list (visited from the last list to the first), "My Stories"
// after the recommended row (first, when there is none), rank badges on the trending row.
public sealed partial class HomePage
{
    /// <summary>Builds every row and fills the slider.</summary>
    public void GenerateStoryIcons()
    {
        var lastPlayed = PlayerData.LastPlayedStories;
        var limited = services.LimitedStories;
        if (PlayerData.IsLimitedStories && limited.Count > 0) lastPlayed = [.. lastPlayed.Where(limited.Contains)];
        var lists = services.StoryLists?.lists ?? [];

        if (lastPlayed.Count > 0 && !lists.Any(l => IsRecommended(l.title) && l.stories.Count > 0)) MakeMyStories(lastPlayed);

        for (var i = lists.Count - 1; i >= 0; i--)
        {
            var list = lists[i];
            var kept = list.stories.Where(OfferedInPlayerLanguage).ToList();
            if (kept.Count == 0) continue;
            var trending = IsTrending(list.title);
            var row = MakeRow("List_" + i);
            var (title, hot) = RowTitle(list);
            row.Setup(title, hot);
            var rank = 0;
            foreach (var item in kept)
            {
                if (services.GetStory(item.id) is not { } story) continue;
                var (name, gist) = Texts(story);
                var icon = row.AddStory(item.id, name, gist, null, trending ? rank++ : -1);
                covers.GetCover(story.assetPath_mobile_homeScreen, icon.SetPicture);
                if (trending && lastPlayed.Count == 0) AddSlide(item.id, story);
            }
            // A list whose stories are all unknown here (none downloaded) shows no empty title.
            if (row.Icons.Count == 0) row.Node.SetActive(false);
            if (lastPlayed.Count > 0 && IsRecommended(list.title)) MakeMyStories(lastPlayed);
        }
        slider.Setup();
    }

    private void MakeMyStories(List<string> lastPlayed)
    {
        var row = MakeRow("MyStories");
        row.Setup(services.Translate("StoryListmystories", "My Stories"), false);
        foreach (var id in lastPlayed)
        {
            if (services.GetStory(id) is not { } story) continue;
            var (name, gist) = Texts(story);
            var icon = row.AddStory(id, name, gist, null, -1);
            covers.GetCover(story.assetPath_mobile_homeScreen, icon.SetPicture);
            AddSlide(id, story);
            Utils.RecoverV1StoryProgress(id);
        }
        if (row.Icons.Count == 0) row.Node.SetActive(false);
    }

    private StoryList MakeRow(string name)
    {
        var row = HomeScreen.BuildRow(content, art, name);
        row.services = services;
        row.numbers = numbers;
        storyListsGo.Add(row.Node);
        return row;
    }

    private void AddSlide(string storyID, StoryData story)
    {
        var (name, gist) = Texts(story);
        slider.AddSlide(storyID, null, name, gist, onReady => covers.GetPicture(story.assetPath_mobile_loadingScreen, onReady));
    }

    private static (string Name, string Gist) Texts(StoryData story)
    {
        var lang = ContentContext.Language();
        return (story.GetStoryName(lang, ContentContext.DefaultLanguage), story.GetStoryGist(lang, ContentContext.DefaultLanguage));
    }

    /// <summary>The row's title in the player's language and whether it carries the hot mark.</summary>
    private (string Title, bool Hot) RowTitle(StoryLists.StoryList list)
    {
        if (!string.IsNullOrEmpty(list.t_key)) return (services.Translate(list.t_key, list.title), false);
        if (IsTrending(list.title)) return (services.Translate("StoryListtrending", list.title), false);
        if (IsRecommended(list.title)) return (services.Translate("StoryListRecommend", list.title), true);
        if (list.title.Contains("all", StringComparison.OrdinalIgnoreCase)) return (services.Translate("StoryListallstories", list.title), false);
        return (list.title, false);
    }

    public static bool IsTrending(string title) => title.Contains("trending", StringComparison.OrdinalIgnoreCase);
    public static bool IsRecommended(string title) => title.Contains("recommend", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// A story without languages is offered in every one; otherwise its list must name the player's language, by
    /// code ("en") as the backend documents it, or by name ("English") as some lists write it.
    /// </summary>
    private static bool OfferedInPlayerLanguage(StoryLists.StoryItem item) =>
        item.lang is null || item.lang.Contains(PlayerData.LanguageCode) || item.lang.Contains(PlayerData.Language);
}
