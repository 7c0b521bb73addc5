/*
 * Plays the introduction from first start to the chosen story by tapping controls by name in a
 * headless host. The harness's server is started before the test body, and the game itself by the
 * test's first call. After that each wait holds until the screen reaches the next state, because a
 * tap made too early would be lost. The outcome is checked twice: in the game's own state, and
 * through Rows in the database the server wrote.
 */
using Microsoft.Data.Sqlite;
using Nimbara.APIData;
using Nimbara.Game.Tests.Shell;
using Nimbara.StoryKit.Generation.Stories;

namespace Nimbara.Game.Tests.Onboarding;

/// <summary>A fresh data folder plays the introduction against the real server with the sample library's document.</summary>
[Collection(GameServicesCollection.Name)]
public sealed class OnboardingStartupTests : IAsyncLifetime
{
    private readonly StartupHarness _h = new() { RealHome = true, Options = new StartupOptions { Onboarding = new GameOnboarding() } };

    public Task InitializeAsync() => _h.StartServerAsync();

    public async Task DisposeAsync() => await _h.DisposeAsync();

    /// <summary>
    /// Read afresh on each use, and valid only once a wait has seen the instance; before that the
    /// null-forgiving mark would hide a null.
    /// </summary>
    private OnBoardingScreen Screen => OnBoardingScreen.Instance!;

    private void Tap(string name) => Assert.True(_h.Host.Tap(name), "tapped " + name);

    [Fact]
    public void The_introduction_reports_every_step_in_order_pays_its_gift_once_and_opens_the_chosen_story()
    {
        _h.StartGame();
        _h.RunUntil(() => OnBoardingScreen.Instance is { disclaimerPanel.IsVisible: true }, "the disclaimer");
        _h.RunFor(0.5);
        Tap("AcceptButton");
        _h.RunUntil(() => Screen.NextActive && Screen.narration.ShownText.Length > 0, "page 1");
        Assert.StartsWith("Every story starts", Screen.narration.ShownText);
        Assert.NotNull(Screen.bgLayers[Screen.currentImgIndex].Texture);

        // A press while the next page is still appearing is not counted.
        Tap("NextButton");
        // Both taps hit the button, yet currentDialogue ends at 1 and not 2, which shows that the
        // second was ignored.
        Tap("NextButton");
        _h.RunUntil(() => Screen.NextActive, "page 2");
        Assert.Equal(1, Screen.currentDialogue);
        Tap("NextButton");
        _h.RunUntil(() => Screen.NextActive, "page 3");
        Tap("NextButton");
        _h.RunUntil(() => Screen.categoryPanel.allOptions.Count == 3 && !Screen.categoryPanel.isCreatingOptions, "the category question");
        Assert.Equal(["Romance", "Mystery", "Fantasy"], Screen.categoryPanel.allOptions.Select(o => o.label.Content));
        Screen.categoryPanel.allOptions[2].Press();
        _h.RunUntil(() => Screen.rewardPopup.ActiveInHierarchy, "the reward popup");
        Assert.Contains($"+{RewardTables.OnboardingGems} gems", Screen.rewardText.Content);
        Assert.Equal(WhisperingWoods.Id, PlayerData.DefaultStoryWithCategory);
        _h.RunFor(0.4);
        // Taken before Collect, so the gift is measured as a difference and the starting balance
        // does not matter.
        var gemsBefore = PlayerData.Gems;
        Tap("CollectButton");

        _h.RunUntil(() => _h.Host.Runtime.ActiveScene?.Name == StoryScreen.SceneName, "the chosen story");
        Assert.Equal(WhisperingWoods.Id, StoryManager.storyID);
        // The queue must be empty before the tables are read, or a report still waiting to be sent
        // would be missing from the rows.
        _h.RunUntil(() => APIManager.Instance!.OnBoardingQueueLength == 0 && PlayerData.Gems == gemsBefore + RewardTables.OnboardingGems, "the gift on the balance");
        Assert.True(OnBoardingScreen.RewardCollected);

        // The whole list is compared in insertion order, so a lost, repeated or swapped report
        // fails the test.
        string[] expected = ["init 0", "disc 1", "disc 2", "init 1", "init 2", "init 3", "choice 1", "pick Fantasy", "rew 1"];
        Assert.Equal(expected, Rows("SELECT v1 || ' ' || v2 FROM onboarding ORDER BY id"));
        // One row of 10 also proves a single payment, since a second would add another row.
        Assert.Equal(["10"], Rows($"SELECT gems_delta FROM ledger WHERE source = '{RewardTables.OnboardingReason}'"));
        Assert.Equal(["Fantasy"], Rows("SELECT value FROM player_fields WHERE field = 'story_cat'"));
    }

    private List<string> Rows(string sql)
    {
        // Read-only keeps the check from altering the server's data, and without pooling the file
        // is released as soon as the connection is disposed.
        using var db = new SqliteConnection($"Data Source={Path.Combine(_h.Folder, "data", "nimbara.db")};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var command = db.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var rows = new List<string>();
        while (reader.Read()) rows.Add(Convert.ToString(reader.GetValue(0), System.Globalization.CultureInfo.InvariantCulture) ?? "");
        return rows;
    }
}
