using Nimbara.APIData;
using Nimbara.Server.Content;

namespace Nimbara.Server.Ledger;

/// <summary>
/// The grant settings from what the server itself tells the game: the chapter rewards of the chapter settings, the
/// pause between advertisements of the settings list (never shorter than the server's own floor). Read again
/// whenever an operator edits either document.
/// </summary>
internal sealed class GrantSettingsSource(ApiDocuments documents, ServerOptions options)
{
    private Snapshot? _last;

    public GrantSettings Current
    {
        get
        {
            var settings = documents.Read(ApiOperations.GetAllSettings.Path);
            var stories = documents.Read(ApiOperations.GetStorySettings.Path);
            // The documents' texts are cached by the reader, so the same reference means the same document.
            if (_last is { } last && ReferenceEquals(last.Settings, settings) && ReferenceEquals(last.Stories, stories))
            {
                return last.Value;
            }

            var value = Build(settings, stories, options);
            _last = new Snapshot(settings, stories, value);
            return value;
        }
    }

    private sealed record Snapshot(string? Settings, string? Stories, GrantSettings Value);

    internal static GrantSettings Build(string? settingsText, string? storiesText, ServerOptions options)
    {
        var chapters = WireJson.TryDeserialize<AllStorySettings>(storiesText)?.allSettings
            .SelectMany(s => s.settings?.chapterSettings ?? []).Where(c => c is not null).ToList() ?? [];
        var adDelay = 0;
        if (settingsText is not null && WireJson.TryDeserialize<SettingsContainer>("{\"allSettings\":" + settingsText + "}") is { } list)
        {
            // The game applies the last "AD_SETTING" of the list and reads its "p_users".
            var ads = list.allSettings.LastOrDefault(p => p?.s_key == "AD_SETTING");
            adDelay = WireJson.TryDeserialize<AdSettings>(ads?.s_val)?.p_users?.ad_delay ?? 0;
        }

        return new GrantSettings(
            TimeSpan.FromSeconds(Math.Max(adDelay, options.MinAdSeconds)),
            chapters.Count == 0 ? 0 : chapters.Max(c => Math.Max(c.gemReward, 0)),
            chapters.Count == 0 ? 0 : chapters.Max(c => Math.Max(c.keyReward, 0)))
        {
            ChapterRewards = chapters.Where(c => c.gemReward > 0 || c.keyReward > 0)
                .Select(c => ((long)Math.Max(c.gemReward, 0), (long)Math.Max(c.keyReward, 0))).ToHashSet(),
        };
    }
}
