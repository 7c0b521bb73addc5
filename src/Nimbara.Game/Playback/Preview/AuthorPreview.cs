using Nimbara.Engine;
using Nimbara.Engine.Platform;
using Nimbara.Platform;

namespace Nimbara;

/// <summary>How a story is previewed: outside services, and what the stand-in screens do for the reader.</summary>
public sealed class AuthorPreviewOptions
{
    public StoryScreenServices Services { get; init; } = new PreviewServices();
    /// <summary>The name typed in the dressing room (null keeps the saved one).</summary>
    public string? PlayerName { get; init; }
    /// <summary>Picks an item choice by position (null: the player picks in the item picker).</summary>
    public Func<IReadOnlyList<DialogueData.ItemChoice>, int>? ItemChooser { get; init; }
    /// <summary>
    /// The reader dresses the character in the real dressing room and look picker (a window); false keeps the
    /// stand-ins that close by themselves, for runs nobody taps through.
    /// </summary>
    public bool InteractiveDressing { get; init; }
    /// <summary>The reader's gems when the preview opens (null keeps the saved balance), so paid answers can be tried.</summary>
    public int? Gems { get; init; }
    /// <summary>The reader's keys when the preview opens (null keeps the saved balance).</summary>
    public int? Keys { get; init; }
}

/// <summary>
/// The preview's outside world: the game's "not there" answers, except that leaving for the home screen (which a
/// preview does not have) opens the story screen again where the reader now stands, rather than a black screen.
/// </summary>
public class PreviewServices : StoryScreenServices
{
    public override void LoadHome(EngineRuntime runtime)
    {
        if (runtime.HasScene("home")) runtime.LoadScene("home");
        else runtime.LoadScene(StoryScreen.SceneName);
    }
}

/// <summary>An open preview: the story screen's loader and player.</summary>
public sealed record AuthorPreviewSession(LocalStoryLoader Loader, StoryPlayer Player);

/// <summary>
/// The author's preview: the story screen opened straight on a local content folder, no server, so writers read
/// their story as players will. The game's own story player runs it.
/// </summary>
public static class AuthorPreview
{
    /// <summary>The uploads folder of a content folder (the folder itself when it already is one).</summary>
    public static string UploadsFolder(string contentRoot)
    {
        var uploads = Path.Combine(contentRoot, "uploads");
        return Directory.Exists(uploads) ? uploads : contentRoot;
    }

    /// <summary>
    /// Registers the "story" scene for <paramref name="storyId"/> read from <paramref name="uploads"/>; loading the scene
    /// starts the story where the player left it. False, with <paramref name="error"/>, when the story cannot be played.
    /// </summary>
    public static bool Register(EngineRuntime runtime, IFileStore uploads, string storyId, AuthorPreviewOptions options,
        out string? error, Action<AuthorPreviewSession>? onStarted = null)
    {
        var check = new LocalStoryLoader();
        if (!check.Open(uploads, null, storyId) || !check.CanStartAt(StartEpisode(check)))
        {
            error = check.Error;
            return false;
        }
        // Once, when the preview opens: the story screen opened again later keeps what the reader spent since.
        if (options.Gems is { } gems) PlayerData.Gems = gems;
        if (options.Keys is { } keys) PlayerData.Keys = keys;
        var pictures = UseLocalPictures(runtime, uploads);
        runtime.RegisterScene(StoryScreen.SceneName, scene =>
        {
            var loader = scene.CreateRoot("StoryManager").AddComponent<LocalStoryLoader>();
            loader.pictures = pictures;
            if (!loader.Open(uploads, runtime.Platform?.Audio, storyId))
            {
                EngineLog.Error($"The story \"{storyId}\" cannot be played: {loader.Error}");
                return;
            }
            var player = StoryScreen.Build(scene, new StoryScreenParts
            {
                Loader = loader,
                Services = options.Services,
                DressingRoom = options.InteractiveDressing ? node => DressingRoom.Build(node, options.Services) : node =>
                {
                    var room = node.CreateChild("DressingRoom").AddComponent<DressingRoomStandIn>();
                    room.NameToGive = options.PlayerName;
                    return room;
                },
                SecondaryMainPicker = options.InteractiveDressing ? node => SecondaryMainPicker.Build(node, options.Services) : null,
                // A chooser picks for a reader who cannot tap (the headless run); otherwise the real picker opens.
                ItemsPicker = options.ItemChooser is null ? null : node =>
                {
                    var picker = node.CreateChild("ItemsPicker").AddComponent<ItemsPickerStandIn>();
                    picker.Chooser = options.ItemChooser;
                    return picker;
                },
            });
            onStarted?.Invoke(new AuthorPreviewSession(loader, player));
            // A story read to its end opens on its end screen, not on its last chapter once more.
            if (PlayerData.GetStoryProgress(storyId).episodeNum == loader.storyData.allEpisodeIDs.Count) player.ShowStoryEnd();
            else loader.DownloadEpisode(StartEpisode(loader), null, cleanPrev: false, loadingTimeOffset: 0f);
        });
        error = null;
        return true;
    }

    /// <summary>
    /// Whether <paramref name="storyId"/> can be previewed from <paramref name="uploads"/>: its story document and first
    /// episode read. Needs no running game, so a tool can refuse a wrong story before it opens anything.
    /// </summary>
    public static bool CanOpen(IFileStore uploads, string storyId, out string? error)
    {
        var check = new LocalStoryLoader();
        var ok = check.Open(uploads, null, storyId) && check.CanStartAt(0);
        error = ok ? null : check.Error;
        return ok;
    }

    /// <summary>Registers and opens the story screen at once; null, with <paramref name="error"/>, when the story cannot be played.</summary>
    public static AuthorPreviewSession? Start(EngineRuntime runtime, IFileStore uploads, string storyId, AuthorPreviewOptions options,
        out string? error)
    {
        AuthorPreviewSession? session = null;
        if (!Register(runtime, uploads, storyId, options, out error, s => session = s)) return null;
        runtime.LoadScene(StoryScreen.SceneName);
        if (session is null) error = "The story screen could not be built.";
        return session;
    }

    /// <summary>The saved episode (the last one when the saved position lies beyond the story).</summary>
    private static int StartEpisode(LocalStoryLoader loader) =>
        Math.Clamp(PlayerData.GetStoryProgress(loader.storyID).episodeNum, 0, loader.storyData.allEpisodeIDs.Count - 1);

    /// <summary>Story pictures are read in place from the content folder, in the device's quality.</summary>
    private static LocalPictures? UseLocalPictures(EngineRuntime runtime, IFileStore uploads)
    {
        var pictures = runtime.Platform?.Pictures ?? (GameServices.IsReady ? GameServices.Services.Pictures : null);
        var memory = runtime.Platform?.Device.MemorySizeMb ?? (GameServices.IsReady ? GameServices.Services.Device.MemorySizeMb : 8192);
        if (pictures is null)
        {
            ContentContext.LoadTexture = _ => null;
            return null;
        }
        var local = new LocalPictures(uploads, pictures, memory <= 3000 ? "_low" : "_mid");
        ContentContext.LoadTexture = local.Load;
        return local;
    }
}
