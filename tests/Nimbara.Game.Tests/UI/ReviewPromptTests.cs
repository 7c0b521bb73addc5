/*
 * Plays the rating flow from the tap to the server's database. InitializeAsync starts the server,
 * then a test starts the game through the harness, runs it to the home screen and taps nodes by
 * name. Analytics events are collected in a list, and Rows reads the ratings that arrived from the
 * SQLite file. The analytics events are static, so DisposeAsync takes the handlers off before it
 * shuts the harness down.
 */
using Microsoft.Data.Sqlite;
using Nimbara.Game.Tests.Shell;

namespace Nimbara.Game.Tests.UI;

/// <summary>The rating question against the real server: asked once in a player's life, the rating reported.</summary>
[Collection(GameServicesCollection.Name)]
public sealed class ReviewPromptTests : IAsyncLifetime
{
    private readonly StartupHarness _h = new();
    private readonly List<(string, string)> _events = [];

    public Task InitializeAsync() => _h.StartServerAsync();

    public async Task DisposeAsync()
    {
        // Removing a handler that was not added does nothing, so the test that does not subscribe
        // can share this teardown.
        AnalyticsManager.OnLogEvent -= OnLoggedBare;
        AnalyticsManager.OnLogEventWithValue -= OnLogged;
        await _h.DisposeAsync();
    }

    private void OnLogged(string key, string value) => _events.Add((key, value));

    /// <summary>
    /// Events without a value are stored with an empty one, so both kinds share one list and keep
    /// their order.
    /// </summary>
    private void OnLoggedBare(string key) => _events.Add((key, ""));

    /// <summary>
    /// A failed tap prints the host's description of the screen, which shows what was there
    /// instead.
    /// </summary>
    private void Tap(string name) => Assert.True(_h.Host.Tap(name), "tapped " + name + "\n" + _h.Host.Describe());

    [Fact]
    public void The_question_is_asked_once_across_restarts_and_the_rating_and_the_store_page_follow_a_yes()
    {
        AnalyticsManager.OnLogEvent += OnLoggedBare;
        AnalyticsManager.OnLogEventWithValue += OnLogged;
        _h.StartGame();
        _h.RunUntilHome();
        // Taken before the popup opens, so a higher count afterwards shows that opening it saved
        // the store.
        var saves = _h.Store.SaveCount;
        ReviewPopup.Instance.ShowPopup();
        var popup = Assert.Single(_h.OpenPopups);
        Assert.Equal((ReviewPopup.Title, ReviewPopup.Question), (popup.Title, popup.Description));
        // Saved at once: a game closed now must not ask again.
        Assert.Equal(1, _h.Store.GetInt(ReviewPopup.AskedKey, 0));
        Assert.True(_h.Store.SaveCount > saves);

        _h.RunFor(0.3);
        Tap("Button1");
        _h.RunFor(0.1);
        Assert.NotNull(RatingSheet.Current);
        Tap("Star4");
        Tap("StorePageButton");
        Assert.Null(RatingSheet.Current);
        Assert.Equal([_h.App.StorePage], _h.Opened);
        // Filters by key, so other events logged during startup do not matter.
        Assert.Equal([("ASK_REVIEW", "YES"), ("REVIEW", "")], _events.Where(e => e.Item1.Contains("REVIEW")));
        // The rating travels to the server while the game runs on, so the test keeps running until
        // a row appears.
        _h.RunUntil(() => Rows().Count > 0, "the rating on the server");
        Assert.Equal(["4"], Rows());

        // A second start on the same harness acts as a restart. The stored asked mark must survive
        // it, so ShowPopup opens nothing.
        _h.StartGame();
        _h.RunUntilHome();
        ReviewPopup.Instance.ShowPopup();
        Assert.Empty(_h.OpenPopups);
    }

    [Fact]
    public void Rate_us_at_the_end_of_a_story_opens_the_same_rating_sheet()
    {
        _h.StartGame();
        _h.RunUntilHome();
        var led = 0;
        StoryFinishPopup.Show(() => led++);
        _h.RunFor(0.1);
        Tap("RateUsButton");
        _h.RunFor(0.1);
        // The button opens the rating sheet and also runs the popup's callback once, so the
        // story's end still leads on.
        Assert.Equal(1, led);
        Assert.NotNull(RatingSheet.Current);
        Tap("Star5");
        Tap("StorePageButton");
        _h.RunUntil(() => Rows().Count > 0, "the rating on the server");
        Assert.Equal(["5"], Rows());
    }

    private List<string> Rows()
    {
        // Read-only mode lets the test look into the file the server is using without changing it.
        // With pooling off, disposing the connection closes the file instead of keeping it open.
        using var db = new SqliteConnection($"Data Source={Path.Combine(_h.Folder, "data", "nimbara.db")};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var command = db.CreateCommand();
        command.CommandText = $"SELECT a_val FROM events WHERE a_key = '{RatingSheet.RatingEvent}'";
        using var reader = command.ExecuteReader();
        var rows = new List<string>();
        while (reader.Read()) rows.Add(reader.GetString(0));
        return rows;
    }
}
