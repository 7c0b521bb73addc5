using Nimbara.Engine.Platform;
using Nimbara.Engine.UI;

namespace Nimbara;

/// <summary>A story item's picture shown over the scene while a narrator line presents it.</summary>
public sealed class SceneItemView : Engine.Component
{
    private Image? _image;

    public bool IsVisible => Node.ActiveSelf;
    public ITexture? Shown => _image?.Texture;

    public void Show(ITexture? texture)
    {
        _image ??= Node.Find("Picture")?.GetComponent<Image>() ?? GetComponent<Image>();
        if (_image is not null) _image.Texture = texture;
        Node.SetActive(true);
    }

    public void Hide() => Node.SetActive(false);
}
