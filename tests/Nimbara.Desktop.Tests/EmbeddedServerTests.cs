using Nimbara.APIData;

namespace Nimbara.Desktop.Tests;

/// <summary>The game's own backend: it writes the sample library beside the data folder and serves it whole.</summary>
[Collection(BackendSettingsCollection)]
public sealed class EmbeddedServerTests
{
    /// <summary>Tests that read or change the process-wide backend choice.</summary>
    public const string BackendSettingsCollection = "backend settings";

    [Fact]
    public async Task A_fresh_machine_gets_the_library_written_and_served_with_the_settings_that_name_its_first_story()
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

            // The story a new player is offered first is the library's own setting, as the backend serves it.
            var settings = WireJson.TryDeserialize<SettingsContainer>("{\"allSettings\":" + await http.GetStringAsync(ApiRoutes.ApiPath + "getGameSettings") + "}")!;
            Assert.Contains(settings.allSettings.Single(p => p.s_key == "DEFAULT_STORY").s_val, stories);
        }
        finally { BackendSettings.Current = before; }
    }
}
