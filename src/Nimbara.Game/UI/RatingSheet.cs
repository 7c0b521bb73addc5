/*
 * Shows a five-star rating sheet on the persistent layer and reports the outcome. Show closes any
 * sheet already open, builds a new one and makes it Current; tapping a star calls Choose, which
 * lights the row and enables Send. Send, NotNow and OpenStorePage all end in Close, which logs the
 * rating if wanted, destroys the node and runs the caller's callback. BuildView must run before
 * Choose, since it fills the stars and the send button.
 */
using System.Globalization;
using System.Numerics;
using Nimbara.Engine;
using Nimbara.Engine.Platform;
using Nimbara.Engine.Rendering;
using Nimbara.Engine.UI;
using Nimbara.Platform;

namespace Nimbara;

/// <summary>
/// The game's own rating sheet: one to five stars, sent to the backend as an event, and a link to the store page that
/// opens in the browser. Made on the persistent layer when shown and removed when closed.
/// </summary>
public sealed class RatingSheet : Component
{
    /// <summary>The backend event that carries the rating (1 to 5).</summary>
    public const string RatingEvent = "STORE_REVIEW_RATING";

    /// <summary>Above every screen, below the message popup.</summary>
    public const int LayerSortOrder = 900;

    private static readonly Color Unlit = new(0.82f, 0.80f, 0.88f);

    /// <summary>
    /// Filled by BuildView; its length is also the highest rating Choose accepts.
    /// </summary>
    private readonly Image[] _stars = new Image[5];
    private Button _send = null!;
    /// <summary>
    /// Cleared by Close before it is called, so it runs at most once.
    /// </summary>
    private Action? _onDone;

    /// <summary>The stars chosen (0 before a choice).</summary>
    public int Stars { get; private set; }

    public static RatingSheet? Current { get; private set; }

    public static RatingSheet Show(EngineRuntime runtime, Action onDone)
    {
        // The earlier sheet's callback runs here, before the new sheet exists, and its chosen
        // stars are not sent.
        Current?.Close(sendRating: false);
        var canvas = runtime.PersistentScene.CreateCanvas("RatingSheet", LayerSortOrder);
        var sheet = canvas.AddComponent<RatingSheet>();
        sheet._onDone = onDone;
        sheet.BuildView(runtime);
        Current = sheet;
        return sheet;
    }

    protected override void OnDestroy()
    {
        // The check keeps a sheet that is destroyed late from clearing a newer one out of Current.
        if (Current == this) Current = null;
    }

    /// <summary>
    /// Out-of-range values are clamped: 0 becomes 1 and 9 becomes 5. Choosing 3 turns indexes 0 to
    /// 2 gold and 3 and 4 back to unlit, so the player can change the choice until the sheet
    /// closes.
    /// </summary>
    public void Choose(int stars)
    {
        Stars = Math.Clamp(stars, 1, _stars.Length);
        for (var i = 0; i < _stars.Length; i++) _stars[i].Color = i < Stars ? StoryScreen.Gold : Unlit;
        _send.Interactable = true;
    }

    /// <summary>Sends the rating when one was chosen, then opens the store page in the browser.</summary>
    public void OpenStorePage()
    {
        // HasInstance is tested first because reading Instance could create an AppData; without
        // one the site root is used.
        var page = AppData.HasInstance ? AppData.Instance.StorePage : BackendSettings.Current.SiteRoot + "/";
        var services = GameServices.Services;
        if (services.Browser is { } browser) browser.Open(page);
        else services.Device.OpenUrl(page);
        // The page has been opened by now; Close logs a rating only if a star was chosen, so this
        // also works with none.
        Close(sendRating: true);
    }

    public void Send() => Close(sendRating: true);

    public void NotNow() => Close(sendRating: false);

    private void Close(bool sendRating)
    {
        // A second call finds the node destroyed and neither logs nor calls back again.
        if (IsDestroyed) return;
        // With no APIManager in the scene the rating is dropped and the sheet still closes.
        if (sendRating && Stars > 0) APIManager.Instance?.LogEvent(RatingEvent, Stars.ToString(CultureInfo.InvariantCulture), null);
        var done = _onDone;
        _onDone = null;
        // Destroyed before the callback runs, so a callback that calls Show again meets a sheet
        // whose Close returns at once.
        Node.Destroy();
        done?.Invoke();
    }

    private void BuildView(EngineRuntime runtime)
    {
        var art = StoryArt.Make(runtime.Platform?.Pictures ?? (GameServices.IsReady ? GameServices.Services.Pictures : null));
        ITexture? star = null;
        // A failure to make the star leaves it null, and the circle from the art is used for the
        // stars instead.
        try { star = runtime.Platform?.Pictures.CreateTexture(UiArt.Star(), "rating-star"); }
        catch (InvalidOperationException) { }
        Node.AddComponent<Image>().Color = new Color(0, 0, 0, 0.6f);
        var panel = Node.CreateChild("Panel");
        panel.SizeDelta = new Vector2(880, 860);
        StoryScreen.Frame(panel, art, StoryScreen.Paper);
        Place(StoryScreen.Label(panel, "Title", "Rate Nimbara", 60, StoryScreen.Ink, TextAnchor.MiddleCenter, FontStyle.Bold).Node, 0, 320, 780, 110);
        var text = StoryScreen.Label(panel, "Text", "How do you like the stories so far?", 42, StoryScreen.Ink, TextAnchor.MiddleCenter);
        text.Wrapping = true;
        Place(text.Node, 0, 200, 760, 120);
        for (var i = 0; i < _stars.Length; i++)
        {
            // Each handler needs its own copy: the loop variable is shared and ends at 5, so a
            // handler using i + 1 would choose 6, clamped to 5, for every star.
            var n = i + 1;
            var node = panel.CreateChild("Star" + n);
            // Centres fall at -300, -150, 0, 150 and 300, leaving 10 units between stars 140 wide.
            Place(node, (i - 2) * 150, 50, 140, 140);
            _stars[i] = node.AddComponent<Image>();
            _stars[i].Texture = star ?? art.Circle;
            _stars[i].Color = Unlit;
            node.AddComponent<Button>().OnClick.AddListener(() => Choose(n));
        }
        _send = Button(panel, "SendButton", "Send", 180, -110, 340, StoryScreen.Rose, Color.White, art);
        _send.OnClick.AddListener(Send);
        // Stays disabled until Choose runs, so a tap on Send has at least one star to report.
        _send.Interactable = false;
        Button(panel, "NotNowButton", "Not now", -180, -110, 340, StoryScreen.Lilac, StoryScreen.Ink, art).OnClick.AddListener(NotNow);
        Button(panel, "StorePageButton", "Rate on the store page", 0, -290, 700, StoryScreen.Night, Color.White, art).OnClick.AddListener(OpenStorePage);
    }

    /// <summary>
    /// Returns the button without a click handler; the caller adds it.
    /// </summary>
    private static Button Button(Node parent, string name, string label, float x, float y, float width, Color color, Color ink, StoryArt art)
    {
        var node = parent.CreateChild(name);
        Place(node, x, y, width, 120);
        var bg = OnBoardingScreen.ButtonFrame(node, art, color);
        var button = node.AddComponent<Button>();
        button.TargetGraphic = bg;
        StoryScreen.Label(node, "Label", label, 42, ink, TextAnchor.MiddleCenter, FontStyle.Bold).Node.Stretch();
        return button;
    }

    private static void Place(Node node, float x, float y, float w, float h)
    {
        node.SizeDelta = new Vector2(w, h);
        node.AnchoredPosition = new Vector2(x, y);
    }
}
