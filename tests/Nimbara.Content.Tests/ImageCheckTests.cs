using static Nimbara.Content.Tests.ContentTestJson;

namespace Nimbara.Content.Tests;

public class ImageCheckTests
{
    private static StoredMoments Moments(Dictionary<string, string> store) => key => store.GetValueOrDefault(key);

    private static readonly DateTime Stored = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    public static TheoryData<string?, string?, double, bool> Cases => new()
    {
        // stored download moment (null: never), document date (null: none), server time as days after Stored, expected
        { null, "2026-01-01T00:00:00", 0, true },
        { "2026-03-01T12:00:00+00:00", "2026-03-01T12:00:00", 0, false },
        { "2026-03-01T12:00:00+00:00", "2026-03-01T12:00:01", 0, true },
        { "2026-03-01T12:00:00+00:00", "2026-02-20T00:00:00", 30, false },
        // A document date with an offset is compared as universal time.
        { "2026-03-01T12:00:00+00:00", "2026-03-01T13:30:00+02:00", 0, false },
        // No document date: more than seven days since the download asks again.
        { "2026-03-01T12:00:00+00:00", null, 7 + 1.0 / 86400, true },
        { "2026-03-01T12:00:00+00:00", null, 7, false },
        // A stored moment that does not read counts as no download.
        { "yesterday", "2026-01-01T00:00:00", 0, true },
        // A document date that does not read falls back to the age rule.
        { "2026-03-01T12:00:00+00:00", "soon", 1, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_cover_is_fetched_again_when_stale(string? stored, string? documentDate, double daysLater, bool expected)
    {
        var store = new Dictionary<string, string>();
        if (stored is not null) store["homeThumb_s1"] = stored;
        var s = new StoryData { ID = "s1" };
        var doc = documentDate is null ? "{}" : "{ 'home_thumb_update': '" + documentDate + "' }";
        s.CheckIfThumbnailsUpdated(El(doc), Moments(store), Stored.AddDays(daysLater));
        Assert.Equal(expected, s.HomeThumbnailUpdated);
    }

    [Fact]
    public void The_loading_picture_has_its_own_key_and_date_and_flags_are_never_cleared()
    {
        var store = new Dictionary<string, string>();
        store["homeThumb_s1"] = "2026-03-01T12:00:00+00:00";
        store["loading_s1"] = "2026-03-01T12:00:00";
        var s = new StoryData { ID = "s1" };
        var doc = El("{ 'home_thumb_update': '2026-03-01T12:00:00', 'story_loading_update': '2026-03-02T00:00:00' }");
        s.CheckIfThumbnailsUpdated(doc, Moments(store), Stored);
        Assert.Equal((false, true), (s.HomeThumbnailUpdated, s.LoadingImageUpdated));

        s.HomeThumbnailUpdated = true;
        s.CheckIfThumbnailsUpdated(doc, Moments(store), Stored);
        Assert.True(s.HomeThumbnailUpdated);
    }

    [Fact]
    public void Without_a_server_time_the_age_rule_does_not_apply()
    {
        var store = new Dictionary<string, string>();
        store["homeThumb_s1"] = "2020-01-01T00:00:00+00:00";
        var s = new StoryData { ID = "s1" };
        s.CheckIfThumbnailsUpdated(El("{}"), Moments(store), serverTime: null);
        Assert.False(s.HomeThumbnailUpdated);
    }
}
