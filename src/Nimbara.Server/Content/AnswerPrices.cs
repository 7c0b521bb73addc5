using Microsoft.Extensions.FileProviders;
using Nimbara.APIData;
using Nimbara.Server.Storage;

namespace Nimbara.Server.Content;

/// <summary>
/// What a paid answer costs, read from the story documents this server serves (the same files the game plays): a
/// decision answer's key is the last part of its decision's id and the answer's index, a picker item's key is
/// "ITEM_" and its picture name. The server takes its prices from here, never from the game.
/// </summary>
internal sealed class AnswerPrices : IDisposable
{
    private readonly string _uploads;
    private readonly Lock _lock = new();
    private ContainedFileProvider? _contained;
    private IFileProvider? _files;

    public AnswerPrices(string contentFolder) => _uploads = Path.Combine(contentFolder, "uploads");

    /// <summary>Made on first use, once the folder exists: a server on a bare folder serves it as it is and makes nothing in it.</summary>
    private IFileProvider? Files
    {
        get
        {
            lock (_lock)
            {
                if (_files is null && Directory.Exists(_uploads))
                {
                    _contained = new ContainedFileProvider(_uploads);
                    _files = new LiveEditionFileProvider(_contained, _uploads);
                }

                return _files;
            }
        }
    }

    /// <summary>The spend that pays for the answer, or null with the reason it cannot be paid for.</summary>
    public AnswerPrice? Find(string storyId, string episode, string key, out string why)
    {
        why = "";
        if (storyId.IndexOfAny(['/', '\\', '\0']) >= 0 || storyId.Contains("..", StringComparison.Ordinal))
        {
            why = "the story id is not a story of this server";
            return null;
        }

        var storyName = StoryDocuments.StoryDocumentName(storyId);
        if (Read(storyName) is not { } storyText || !StoryDocuments.TryReadStory(storyText, storyName, null, null, out var story, out _))
        {
            why = $"story \"{storyId}\" is not on this server";
            return null;
        }

        if (!int.TryParse(episode, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) || n >= story.allEpisodeIDs.Count)
        {
            why = $"story \"{storyId}\" has no episode {episode}";
            return null;
        }

        var episodeName = StoryDocuments.EpisodeDocumentName(storyId, story.allEpisodeIDs[n]);
        if (Read(episodeName) is not { } episodeText || !StoryDocuments.TryReadEpisode(episodeText, episodeName, out var data, out _))
        {
            why = $"episode {episode} of story \"{storyId}\" cannot be read";
            return null;
        }

        var isItem = key.StartsWith(TransactionReasons.ItemPrefix, StringComparison.Ordinal);
        var prices = isItem
            ? data.allSceneData.SelectMany(s => s.allDialogueData).SelectMany(l => l.itemChoices)
                .Where(c => c.cost > 0 && TransactionReasons.ItemPrefix + c.id == key).Select(c => c.cost)
            : data.allSceneData.SelectMany(s => s.allDMQs).SelectMany(d => d.allOptions.Select(o => (Key: o.PaymentKey(d.ID), o.OptionCost)))
                .Where(o => o.OptionCost > 0 && o.Key == key).Select(o => o.OptionCost);
        var set = prices.ToHashSet();
        if (set.Count == 0)
        {
            why = $"episode {episode} of story \"{storyId}\" has no paid answer \"{key}\"";
            return null;
        }

        return new AnswerPrice(isItem ? key : TransactionReasons.Decision, set);
    }

    private string? Read(string relative)
    {
        var file = Files?.GetFileInfo("/" + relative);
        if (file is null || !file.Exists || file.IsDirectory)
        {
            return null;
        }

        using var reader = new StreamReader(file.CreateReadStream());
        return reader.ReadToEnd();
    }

    public void Dispose()
    {
        lock (_lock)
        {
            _contained?.Dispose();
        }
    }
}
