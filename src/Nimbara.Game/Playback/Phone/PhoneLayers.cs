using Nimbara.Engine.Platform;
using Nimbara.Engine.UI;

namespace Nimbara;

/// <summary>Small steps shared by the phone's views: picture layers and panels closed at once.</summary>
internal static class PhoneLayers
{
    /// <summary>One layer of a person's picture: set and shown only when its picture is present.</summary>
    public static void Set(Image image, ITexture? texture)
    {
        image.Texture = texture;
        image.Node.SetActive(texture is not null);
    }

    /// <summary>Closes a panel without animation, so it no longer counts as shown once its node is switched off.</summary>
    public static void CloseAtOnce(DialoguePanel panel)
    {
        if (!panel.IsVisible) return;
        panel.Hide(null);
        panel.ForceCompleteAnimations(true);
    }
}
