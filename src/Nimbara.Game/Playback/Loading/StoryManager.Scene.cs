using Nimbara.Engine;

namespace Nimbara;

/// <summary>What the downloading story screen is built with; screens left null use the story screen's defaults.</summary>
public sealed class StorySceneOptions
{
    public StoryScreenServices Services { get; init; } = new StoryBackendServices();
    /// <summary>Null: the dressing room.</summary>
    public Func<Node, IDressingRoom>? DressingRoom { get; init; }
    public Func<Node, DialoguesController, IPhoneScreen>? Phone { get; init; }
    public Func<Node, IItemsPicker>? ItemsPicker { get; init; }
    /// <summary>Null: the picker of a second main character's look.</summary>
    public Func<Node, ISecondaryMainPicker>? SecondaryMainPicker { get; init; }
    /// <summary>Seconds between the last download and the story opening.</summary>
    public float OpeningPause { get; init; } = 1f;
    /// <summary>Called with the manager each time the screen is built (tests hold on to it).</summary>
    public Action<StoryManager>? OnBuilt { get; init; }
}

public sealed partial class StoryManager
{
    /// <summary>
    /// Registers the "story" scene: the story screen on this loader, with the episode loading screen over it. Entering
    /// the scene opens <see cref="storyID"/> where the player left it.
    /// </summary>
    public static void RegisterScene(EngineRuntime runtime, StorySceneOptions options)
    {
        runtime.RegisterScene(StoryScreen.SceneName, scene =>
        {
            var manager = scene.CreateRoot("StoryManager").AddComponent<StoryManager>();
            if (manager.IsDestroyed) return;
            manager.services = options.Services;
            manager.openingPause = options.OpeningPause;
            var player = StoryScreen.Build(scene, new StoryScreenParts
            {
                Loader = manager,
                Services = options.Services,
                DressingRoom = options.DressingRoom ?? (node => Nimbara.DressingRoom.Build(node, options.Services)),
                Phone = options.Phone,
                ItemsPicker = options.ItemsPicker,
                SecondaryMainPicker = options.SecondaryMainPicker ?? (node => Nimbara.SecondaryMainPicker.Build(node, options.Services)),
            });
            manager.storyPlayer = player;
            manager.episodeLoading = EpisodeLoadingScreen.Build(player.parentCanvasRt);
            options.OnBuilt?.Invoke(manager);
        });
    }
}
