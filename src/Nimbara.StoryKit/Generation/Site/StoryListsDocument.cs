using Nimbara.StoryKit.Generation.Model;
using Nimbara.StoryKit.Generation.Stories;
using Nimbara.StoryKit.Generation.Writing;

namespace Nimbara.StoryKit.Generation.Site;

/// <summary>
/// The rows of the home page as the backend lists them, bottom row first (the home builds its rows from the last list
/// up): every story, two genre rows, new arrivals, the recommended row (which "My Stories" follows) and, last, trending
/// (ranked, and the slider's stories for a new player), which the page shows at its top.
/// </summary>
public static class StoryListsDocument
{
    /// <summary>The trending row, in rank order.</summary>
    public static readonly string[] Trending =
        [StarlightAtelier.Id, SummerTides.Id, LanternKeeper.Id, NightTrain.Id, TheUnderstudy.Id, StarCartographer.Id];

    public static readonly string[] Recommended =
        [PaperHearts.Id, WhisperingWoods.Id, DawnRunners.Id, LostCamera.Id, MoonlightBakery.Id];

    /// <summary>
    /// The language codes a story is offered in, as the lists give them ("en", "fr"), from the language names its
    /// document is written in.
    /// </summary>
    public static IEnumerable<string> Codes(StoryPlan story) =>
        story.Languages.Select(name => InterfaceTexts.Codes[Array.IndexOf(Loc.Order, name)]);

    public static byte[] Write(IReadOnlyList<StoryPlan> stories) => DocumentJson.Write(w =>
    {
        var byId = stories.ToDictionary(s => s.Id, StringComparer.Ordinal);
        void List(string title, string key, IEnumerable<StoryPlan> items, bool allLanguages)
        {
            w.WriteStartObject();
            w.WriteString("title", title);
            w.WriteString("t_key", key);
            w.WriteStartArray("stories");
            foreach (var s in items)
            {
                w.WriteStartObject();
                w.WriteString("id", s.Id);
                w.WriteString("title", s.Name.English);
                if (!allLanguages)
                    w.WriteStrings("lang", Codes(s));
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        bool Of(StoryPlan s, params string[] categories) => categories.Contains(s.Category.English);
        w.WriteStartObject();
        w.WriteStartArray("lists");
        // The home visits the lists from the last to the first and appends a row for each, so the document lists them
        // bottom row first: the page then opens on trending, then the recommended row with "My Stories" after it.
        // The trending and recommended rows carry no key of their own: the home names them by their role, and marks
        // the recommended one as hot.
        List("All Stories", "StoryListallstories", stories, allLanguages: false);
        List("Mystery and Magic", "StoryListmystery", stories.Where(s => Of(s, "Mystery", "Fantasy")), allLanguages: false);
        List("Love Stories", "StoryListromance", stories.Where(s => Of(s, "Romance")), allLanguages: false);
        List("New Arrivals", "StoryListnew", stories.Skip(4).Reverse(), allLanguages: true);
        List("Recommended for You", "", Recommended.Select(id => byId[id]), allLanguages: false);
        List("Trending Now", "", Trending.Select(id => byId[id]), allLanguages: false);
        w.WriteEndArray();
        w.WriteEndObject();
    });
}
