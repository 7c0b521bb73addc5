using System.Text.Json;
using Nimbara.Engine.Platform;

namespace Nimbara;

/// <summary>
/// The story records' pictures and sounds as the engine's textures and clips: the records keep whatever the game's
/// loader gave them, and the game only ever gives them its own textures and clips.
/// </summary>
public static class ContentPictures
{
    extension(SceneData scene)
    {
        /// <summary>The background from the device cache, kept once loaded; null while it is not downloaded.</summary>
        public ITexture? BackgroudStaticTextue => scene.BackgroundPicture as ITexture;

        /// <summary>The background already loaded, without loading it.</summary>
        public ITexture? GetTextureDirectly => scene.LoadedBackgroundPicture as ITexture;
    }

    extension(WardrobePicture item)
    {
        /// <summary>The picture from the device cache, kept once loaded; null while it is not downloaded.</summary>
        public ITexture? MakeUpImage => item.MakeUpPicture as ITexture;
    }

    extension(EpisodeData episode)
    {
        /// <summary>The dressing-room background from the device cache, kept once loaded.</summary>
        public ITexture? MakeupBGTexture => episode.MakeupBGPicture as ITexture;
    }

    extension(StoryData story)
    {
        public ITexture? mobile_homeScreenImg => story.HomeScreenPicture as ITexture;
        public ITexture? mobile_loadingScreenImg => story.LoadingScreenPicture as ITexture;

        /// <summary>The image check against a key-value store holding the download moments.</summary>
        public void CheckIfThumbnailsUpdated(JsonElement node, IKeyValueStore store, DateTime? serverTime) =>
            story.CheckIfThumbnailsUpdated(node, GameContentHost.Moments(store), serverTime);

        /// <summary>Reads a story document, checking its pictures against a key-value store.</summary>
        public void Deserialize(JsonElement node, IKeyValueStore? store, DateTime? serverTime) =>
            story.Deserialize(node, store is null ? null : GameContentHost.Moments(store), serverTime);
    }

    extension(StoryItem item)
    {
        /// <summary>The item's cached picture (not kept: each call reads it again); null when not downloaded.</summary>
        public ITexture? GetDownloadedImage(string storyID) => item.GetDownloadedPicture(storyID) as ITexture;
    }

    extension(GameSoundsData sound)
    {
        /// <summary>The loaded sound, set by the story loader once the file is on the device.</summary>
        public IAudioClip? audioClip
        {
            get => sound.loadedSound as IAudioClip;
            set => sound.loadedSound = value;
        }
    }
}
