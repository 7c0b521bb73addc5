using System.Net;
using System.Text;

namespace Nimbara.StoryKit.Generation.Site;

/// <summary>
/// The game's outside pages on the site root, opened in the browser from the settings screen: privacy, terms of use,
/// the community, the videos and support. Plain pages of our own words.
/// </summary>
public static class SitePages
{
    /// <summary>Page address (under the site root) → title and paragraphs.</summary>
    public static readonly IReadOnlyList<(string Path, string Title, string[] Text)> Pages =
    [
        ("pages/privacy.html", "Privacy Policy", [
            "Nimbara keeps your reading progress, your chosen names and outfits, and your gem and key balances so that your stories continue on any start.",
            "Nothing you write in a story leaves the game except comments and messages you send yourself. You can ask support to delete your player record at any time."]),
        ("pages/terms.html", "Terms of Use", [
            "Stories, pictures and sounds in Nimbara are for your own reading. Gems and keys have no value outside the game.",
            "Be kind in comments: messages that hurt other players are removed."]),
        ("pages/community.html", "Community", ["Readers share their favourite moments and vote for the next stories here."]),
        ("pages/videos.html", "Videos", ["Trailers of the stories in the library, and how the dressing room works."]),
        ("pages/support.html", "Support", ["Something went wrong? Write to us from the Contact tab of the game: every message is read."]),
    ];

    public static void WriteAll(LibraryOutput output)
    {
        foreach (var (path, title, text) in Pages) output.Write("site/" + path, Page(title, text));
    }

    private static byte[] Page(string title, string[] paragraphs)
    {
        var html = new StringBuilder();
        html.Append("<!DOCTYPE html>\n<html lang=\"en\"><head><meta charset=\"utf-8\"><title>Nimbara: ")
            .Append(WebUtility.HtmlEncode(title)).Append("</title></head>\n<body style=\"font-family:sans-serif;max-width:40em;margin:2em auto\">\n<h1>")
            .Append(WebUtility.HtmlEncode(title)).Append("</h1>\n");
        foreach (var p in paragraphs) html.Append("<p>").Append(WebUtility.HtmlEncode(p)).Append("</p>\n");
        html.Append("</body></html>\n");
        return Encoding.UTF8.GetBytes(html.ToString());
    }
}
