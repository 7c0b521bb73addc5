using System.Numerics;
using Nimbara.Engine;
using Nimbara.Engine.Animation;
using Nimbara.Engine.Platform;
using Nimbara.Engine.UI;

namespace Nimbara;

/// <summary>
/// A story item's picture shown in a frame in the middle of the scene while a narrator line presents it, with the
/// line's text as its caption: the background fades in and the frame grows from 0.8; hiding runs the other way.
/// </summary>
public sealed class SceneItem : Component
{
    public Node _containerGo = null!;
    public CanvasGroup _bgCG = null!;
    public Node _itemBgRT = null!;
    public Image _itemImg = null!;
    /// <summary>The caption under the picture: the text of the line that shows the item.</summary>
    public Node? _captionRT;
    public Text? _captionTxt;
    public float _animationSpeed = 0.4f;
    /// <summary>The largest picture in the frame; bigger pictures are scaled down keeping their shape.</summary>
    public Vector2 maxPictureSize = new(640, 640);

    private Tween? _fade, _grow;

    public bool IsVisible { get; private set; }
    public ITexture? Shown => _itemImg.Texture;

    public string Caption => _captionTxt?.Content ?? "";

    /// <summary>Shows the picture (none when the item has no picture) with the line's text as its caption.</summary>
    public void Show(ITexture? imgTexture, string caption = "")
    {
        IsVisible = true;
        _fade?.Complete();
        _grow?.Complete();
        _bgCG.Alpha = 0f;
        _itemImg.Texture = imgTexture;
        _itemImg.Node.SetActive(imgTexture is not null);
        // Without a picture the frame would stand empty; the caption alone tells what the line says.
        _itemBgRT.SetActive(imgTexture is not null);
        if (_captionTxt is not null) _captionTxt.Content = caption;
        _captionRT?.SetActive(!string.IsNullOrWhiteSpace(caption));
        if (imgTexture is { Width: > 0, Height: > 0 } t)
        {
            var scale = MathF.Min(1f, MathF.Min(maxPictureSize.X / t.Width, maxPictureSize.Y / t.Height));
            _itemImg.Node.SetSize(new Vector2(t.Width * scale, t.Height * scale));
        }
        _itemImg.Node.AnchoredPosition = Vector2.Zero;
        _itemBgRT.Scale = new Vector2(0.8f);
        _containerGo.SetActive(true);
        _fade = TweenFade.To(_bgCG, 1f, _animationSpeed);
        _grow = TweenScale.To(_itemBgRT, 1f, _animationSpeed);
    }

    public void Hide()
    {
        IsVisible = false;
        _fade?.Kill();
        _grow?.Kill();
        _grow = TweenScale.To(_itemBgRT, 0.8f, _animationSpeed);
        _fade = TweenFade.To(_bgCG, 0f, _animationSpeed).OnComplete(() => _containerGo.SetActive(false));
    }
}
