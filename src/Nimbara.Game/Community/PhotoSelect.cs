using Nimbara.Engine;
using Nimbara.Engine.Hosting;
using Nimbara.Engine.Platform;
using Nimbara.Engine.Shortcuts;
using Nimbara.Engine.UI;
using Nimbara.Pictures;

namespace Nimbara;

/// <summary>
/// Picks a new profile picture with the desktop's file chooser, shows it, and on closing uploads it with the square
/// cut from its centre; the square goes back to the editor once the server has it.
/// </summary>
public sealed partial class PhotoSelect : Component, ICloseTarget
{
#pragma warning disable IDE1006 // the game's documented member names
    public Button closeBtn = null!, selectPhotoBtn = null!;
    public Image dpImg = null!;
    public AspectRatioFitter aspectRatioFitter = null!;
    public Node infoLabelGo = null!;
    public Action<PixelImage>? OnCloseAction;
    public PixelImage? img;
    public bool hasChanged;
#pragma warning restore IDE1006

    private ITexture? _shown;
    private bool _busy;

    protected override void Awake()
    {
        closeBtn.OnClick.AddListener(Close);
        selectPhotoBtn.OnClick.AddListener(Select);
    }

    protected override void OnDestroy() => _shown?.Dispose();

    public void Show(Action<PixelImage>? OnClose)
    {
        OnCloseAction = OnClose;
        hasChanged = false;
        img = null;
        infoLabelGo.SetActive(false);
        SetInteractable(true);
        Node.SetActive(true);
        Node.SetAsLastSibling();
        if (PlayerData.Photo is { } photo) ShowPicture(PhotoCrop.CentreSquare(photo));
    }

    private void SetInteractable(bool on)
    {
        closeBtn.Interactable = on;
        selectPhotoBtn.Interactable = on;
    }

    private void ShowPicture(PixelImage picture)
    {
        PlayerProfile.ShowPhoto(dpImg, picture, ref _shown);
        aspectRatioFitter.AspectRatio = picture.Height > 0 ? (float)picture.Width / picture.Height : 1;
    }

    /// <summary>Opens the file chooser; a cancelled choice changes nothing.</summary>
    public void Select()
    {
        EngineLog.Debug("File picker");
        if (!Platform.GameServices.IsReady || Platform.GameServices.Services.PhotoPicker is not { } picker)
        {
            Refuse(Translations.Get("PhotoNoPicker", "This computer has no way to choose a picture."));
            return;
        }
        SetInteractable(false);
        picker.Pick(bytes =>
        {
            if (IsDestroyed) return;
            SetInteractable(true);
            if (bytes is not null) Picked(bytes);
        });
    }

    /// <summary>
    /// A chosen file becomes the picture when it is one: its header is read first, and a picture claiming more pixels
    /// than the game decodes is refused before any decoding; a large one is scaled down once read.
    /// </summary>
    public void Picked(byte[] bytes)
    {
        var header = PictureReader.ReadHeader(bytes);
        if (header is { } h && h.Pixels > ManagedPictureService.MaxPixels)
        {
            Refuse(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                Translations.Get("PhotoTooLarge", "This picture is too large ({0} × {1}). Choose one of at most {2} × {2} pixels."),
                h.Width, h.Height, 8192));
            return;
        }
        var picture = header is null ? null : Platform.GameServices.Services.Pictures.Decode(bytes);
        if (picture is null || picture.Width == 0 || picture.Height == 0)
        {
            Refuse(Translations.Get("PhotoUnreadable", "This file is not a picture the game can read (JPEG or PNG)."));
            return;
        }
        img = PhotoCrop.ScaleDown(picture, Platform.GameServices.Services.Pictures);
        ShowPicture(img);
        infoLabelGo.SetActive(true);
        hasChanged = true;
    }

    private static void Refuse(string why) => GenericPopup.Show(Translations.Get("TxtError", "Error"), why, Translations.Get("BtnOkay", "Okay"));

    /// <summary>Without a new picture it just hides; with one, the picture and its centre square are uploaded first.</summary>
    public void Close()
    {
        if (_busy) return;
        if (!hasChanged || img is not { } picture)
        {
            Node.SetActive(false);
            return;
        }
        if (APIManager.Instance is not { IsDestroyed: false } api)
        {
            Node.SetActive(false);
            return;
        }
        _busy = true;
        SetInteractable(false);
        var square = PhotoCrop.CentreSquare(picture);
        LoadingSpinner.Show();
        api.UploadPhotos(picture, square, ok =>
        {
            LoadingSpinner.Hide();
            _busy = false;
            img = null;
            hasChanged = false;
            if (IsDestroyed) return;
            SetInteractable(true);
            Node.SetActive(false);
            if (ok) OnCloseAction?.Invoke(square);
            else Refuse(Translations.Get("PhotoNotSent", "The picture could not be sent. Please try again later."));
        });
    }

    bool ICloseTarget.CanClose => Node.ActiveSelf && !_busy;
    void ICloseTarget.Close() => Close();
}
