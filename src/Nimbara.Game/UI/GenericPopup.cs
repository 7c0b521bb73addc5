using Nimbara.Engine;

namespace Nimbara;

/// <summary>
/// The one modal message box of the game, for errors, confirmations and notices. The first one created becomes the
/// shared <see cref="Instance"/>; when none exists, showing a box makes one on the persistent layer.
/// </summary>
public sealed partial class GenericPopup : Component
{
    /// <summary>Draw order of the popup layer: above every screen and the persistent panels.</summary>
    public const int LayerSortOrder = 1000;

    public static GenericPopup? Instance { get; private set; }

    /// <summary>The box most recently shown.</summary>
    public Popup? PrefabReference { get; private set; }

    /// <summary>Every box shown and not yet closed, in order of showing.</summary>
    public List<Popup> AllPopups { get; } = [];

    protected override void Awake()
    {
        if (Instance is null || Instance.IsDestroyed || Instance.Runtime != Runtime) Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Shows a message box; the outcome arrives through the callbacks, any of which may be absent.</summary>
    public static void Show(string Title, string Description, string ConfirmBtnTxt = "", Action? OnConfirm = null,
        string CancelBtnTxt = "", Action? OnCancel = null, Colors btnColor = Colors.Pink, Action? OnClose = null, bool HideCloseBtn = false) =>
        GetOrCreate().ShowBox(Title, Description, ConfirmBtnTxt, OnConfirm, CancelBtnTxt, OnCancel, OnClose, HideCloseBtn);

    /// <summary>Closes every open box; does nothing when none is shown.</summary>
    public static void ClosePopup() => Instance?.CloseAll();

    private static GenericPopup GetOrCreate()
    {
        var runtime = EngineRuntime.Current ?? throw new InvalidOperationException("No engine is running to show a message box on.");
        if (Instance is { IsDestroyed: false } live && live.Runtime == runtime) return live;
        var layer = runtime.PersistentScene.CreateCanvas("GenericPopup", LayerSortOrder);
        return layer.AddComponent<GenericPopup>();
    }

    private void ShowBox(string title, string description, string confirmText, Action? onConfirm, string cancelText,
        Action? onCancel, Action? onClose, bool hideClose)
    {
        var box = MakeBox();
        PrefabReference = box;
        AllPopups.Add(box);
        if (box.mainPanel is { } panel) GrowIn(panel);

        box.Title = title;
        box.Description = description;

        box.SingleButtonShown = true;
        box.SingleButtonText = string.IsNullOrEmpty(confirmText) ? "Okay" : confirmText;
        box.OnSingle(() => { CloseAll(); onConfirm?.Invoke(); });

        if (!string.IsNullOrEmpty(cancelText) && onCancel is not null)
        {
            box.Button1Text = confirmText;
            box.OnButton1(() => { CloseAll(); onConfirm?.Invoke(); });
            box.Button2Text = cancelText;
            box.OnButton2(() => { CloseAll(); onCancel(); });
            box.SingleButtonShown = false;
            box.TwoButtonsShown = true;
        }
        else if (onCancel is not null)
        {
            box.OnClose(onCancel);
        }

        box.CloseButtonShown = !hideClose;
        if (hideClose && onClose is not null)
        {
            box.OnButton1(onClose);
            box.OnSingle(onClose);
        }
        if (onClose is not null) box.OnClose(onClose);
        box.NotifyChanged();
    }

    private Popup MakeBox()
    {
        var node = Node.CreateChild("Popup");
        node.Stretch();
        var box = node.AddComponent<Popup>();
        // The box's own close button closes every open box; it is wired first so that callers' handlers run after.
        box.OnClose(CloseAll);
        BuildView(box);
        return box;
    }

    private void CloseAll()
    {
        if (PrefabReference is null && AllPopups.Count == 0) return;
        PrefabReference?.Node.Destroy();
        foreach (var box in AllPopups.ToArray()) box.Node.Destroy();
        AllPopups.Clear();
        PrefabReference = null;
    }

    /// <summary>Makes the box's nodes; the look is set here.</summary>
    partial void BuildView(Popup box);
}
