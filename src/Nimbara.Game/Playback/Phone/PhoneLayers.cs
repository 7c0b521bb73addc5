using Nimbara.Engine.Platform;
using Nimbara.Engine.UI;

namespace Nimbara;

/// <summary>One layer of a person's picture: set and shown only when its picture is present.</summary>
internal static class PhoneLayers
{
    public static void Set(Image image, ITexture? texture)
    {
        image.Texture = texture;
        image.Node.SetActive(texture is not null);
    }
}
