using System.Numerics;
using Nimbara.Engine;
using Nimbara.Engine.Animation;
using Nimbara.Engine.Platform;
using Nimbara.Engine.Shortcuts;
using Nimbara.Engine.UI;

namespace Nimbara;

/// <summary>
/// The profile editor on the persistent layer, made for each edit and gone after: name, summary and the picture. Saving
/// stores both texts trimmed and sends them to the server, the name as a first word and the rest; the picture goes
/// through the photo selector, which uploads it itself.
/// </summary>
public sealed partial class EditProfile : Component, ICloseTarget
{
#pragma warning disable IDE1006 // the game's documented member names
    public CanvasGroup containerCG = null!;
    public Node containerRT = null!;
    public Node popupContentsRt = null!;
    public Button saveBtn = null!, closeBtn = null!, uploadPhotoBtn = null!;
    public InputField nameInput = null!, bioInput = null!;
    public Node dpIconGo = null!;
    public Image dpImg = null!;
    public AspectRatioFitter camAspectRatio = null!;
    public PhotoSelect photoSelector = null!;
    public Action? OnClose;
#pragma warning restore IDE1006

    public const float SlideTime = 0.3f, HiddenY = -300, ShownY = 150;
    public const int MaxNameChars = 60, MaxBioChars = 300;

    private bool _closing;
    private ITexture? _photo;

    public static EditProfile? Instance { get; private set; }
    public bool IsOpen => !IsDestroyed && Node.ActiveSelf && !_closing;

    protected override void Awake()
    {
        Instance = this;
        saveBtn.OnClick.AddListener(Save);
        closeBtn.OnClick.AddListener(Close);
        uploadPhotoBtn.OnClick.AddListener(() => photoSelector.Show(ShowPicture));
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        _photo?.Dispose();
    }

    /// <summary>Makes an editor on the persistent layer and opens it; <paramref name="onClose"/> once it has gone.</summary>
    public static EditProfile Open(Action? onClose)
    {
        var editor = Build(PersistentCanvas.Instance.Node);
        editor.Show(onClose);
        return editor;
    }

    public void Show(Action? OnCloseAction)
    {
        OnClose = OnCloseAction;
        nameInput.Text = PlayerData.Name;
        bioInput.Text = PlayerData.Bio;
        containerCG.Alpha = 0;
        popupContentsRt.AnchoredPosition = popupContentsRt.AnchoredPosition with { Y = HiddenY };
        Node.SetActive(true);
        TweenFade.To(containerCG, 1, SlideTime);
        TweenAnchoredPosition.ToY(popupContentsRt, ShownY, SlideTime);
        if (PlayerData.Photo is { } photo) ShowPicture(photo);
    }

    /// <summary>The picture with its own proportions.</summary>
    private void ShowPicture(PixelImage picture)
    {
        PlayerProfile.ShowPhoto(dpImg, picture, ref _photo);
        camAspectRatio.AspectRatio = picture.Height > 0 ? (float)picture.Width / picture.Height : 1;
        dpIconGo.SetActive(false);
    }

    /// <summary>Stores name and summary trimmed and sends them; the name splits into its first word and the rest.</summary>
    public void Save()
    {
        var name = nameInput.Text.Trim();
        var bio = bioInput.Text.Trim();
        PlayerData.Name = name;
        PlayerData.Bio = bio;
        var (first, last) = ProfileName.Split(name);
        APIManager.Instance?.UpdatePlayerData([new("p_bio", bio), new("first_name", first), new("last_name", last)], null, null);
        Close();
    }

    public void Close()
    {
        if (!IsOpen) return;
        _closing = true;
        TweenAnchoredPosition.ToY(popupContentsRt, HiddenY, SlideTime);
        TweenFade.To(containerCG, 0, SlideTime).OnComplete(() =>
        {
            var then = OnClose;
            OnClose = null;
            then?.Invoke();
            Node.Destroy();
        });
    }

    bool ICloseTarget.CanClose => IsOpen && !photoSelector.Node.ActiveSelf;
    void ICloseTarget.Close() => Close();
}
