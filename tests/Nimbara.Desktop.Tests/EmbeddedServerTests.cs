using Nimbara.APIData;

namespace Nimbara.Desktop.Tests;

/// <summary>The game's own backend: it writes the sample library beside the data folder and serves it whole.</summary>
[Collection(BackendSettingsCollection)]
public sealed class EmbeddedServerTests
{
    /// <summary>Tests that read or change the process-wide backend choice.</summary>
    public const string BackendSettingsCollection = "backend settings";

    [Fact]
    public async Task A_fresh_machine_gets_the_library_served_and_opens_the_story_its_settings_name()
    {
        using var dir = new TempFolder();
        var dataDir = dir.File("nimbara");
        var before = BackendSettings.Current;
        try
        {
            using var embedded = EmbeddedServer.StartIfNeeded(DesktopOptions.Parse([]), dataDir);
            Assert.NotNull(embedded);
            Assert.Equal(embedded.SiteRoot, BackendSettings.Current.SiteRoot);

            using var http = new HttpClient { BaseAddress = new Uri(embedded.SiteRoot) };
            var lists = WireJson.TryDeserialize<StoryLists>(await http.GetStringAsync(ApiRoutes.ApiPath + "getStoryLists"))!;
            var stories = lists.lists!.SelectMany(l => l.stories).Select(s => s.id).Distinct().ToList();
            Assert.NotEmpty(stories);
            foreach (var id in stories)
                Assert.Equal(System.Net.HttpStatusCode.OK, (await http.GetAsync($"FileUpload/uploads/{id}/Story.txt")).StatusCode);

            // The window's first story is the library's own setting, as the backend serves it.
            var settings = await File.ReadAllTextAsync(Path.Combine(EmbeddedServer.Beside(dataDir, "samples"), "api", "getGameSettings.json"));
            var named = LibraryDefaults.FromSettings(settings);
            Assert.Contains(named, stories);
            Assert.Equal(named, LibraryDefaults.DefaultStory(BackendSettings.Current.ApiRoot, TimeSpan.FromSeconds(10)));
        }
        finally { BackendSettings.Current = before; }
    }

    [Theory]
    [InlineData("""[{"s_key":"AD_SETTING","s_val":"{}"},{"s_key":"DEFAULT_STORY","s_val":"s2"}]""", "s2")]
    [InlineData("""[{"s_key":"DEFAULT_STORY","s_val":" "}]""", null)]
    [InlineData("""[]""", null)]
    [InlineData("""not json""", null)]
    public void The_default_story_is_the_settings_list_entry(string answer, string? expected) =>
        Assert.Equal(expected, LibraryDefaults.FromSettings(answer));
}
