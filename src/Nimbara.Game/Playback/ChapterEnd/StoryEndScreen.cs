using System.Numerics;
using Nimbara.Engine;
using Nimbara.Engine.Rendering;
using Nimbara.Engine.UI;

namespace Nimbara;

/// <summary>
/// What the story screen shows once the player has read every chapter there is: the story's name, whether more is to
/// come, and a way to read it again from the start (and home, when there is a home to go to). It covers the whole
/// screen and catches every tap, so nothing of the story underneath can be tapped by mistake.
/// </summary>
public sealed class StoryEndScreen : Component
{
    public Text titleTxt = null!;
    public Text storyNameTxt = null!;
    public Text messageTxt = null!;
    public Button readAgainBtn = null!;
    public Button homeBtn = null!;

    private Action? _readAgain, _home;

    public bool IsShown => Node.ActiveInHierarchy;

    /// <summary>Shows the screen; <paramref name="home"/> null leaves the home button out.</summary>
    public void Show(string title, string storyName, string message, Action readAgain, Action? home)
    {
        titleTxt.Content = title;
        storyNameTxt.Content = storyName;
        messageTxt.Content = message;
        _readAgain = readAgain;
        _home = home;
        homeBtn.Node.SetActive(home is not null);
        Node.SetActive(true);
    }

    public void Hide() => Node.SetActive(false);

    private void Press(Action? action)
    {
        if (!IsShown || action is null) return;
        // One press leads on: the screen goes before its action, so a second tap in the same moment finds nothing.
        Hide();
        action();
    }

    public static StoryEndScreen Build(Node parent, StoryArt art)
    {
        var root = parent.CreateChild("StoryEnd");
        root.Stretch();
        var backdrop = root.AddComponent<Image>();
        backdrop.Color = new Color(0.08f, 0.07f, 0.13f);
        var screen = root.AddComponent<StoryEndScreen>();

        var card = root.CreateChild("Card");
        card.SetAnchor(new Vector2(0.5f, 0.5f));
        card.SizeDelta = new Vector2(900, 980);
        StoryScreen.Frame(card, art, StoryScreen.Paper);

        screen.titleTxt = Line(card, "Title", 72, StoryScreen.Rose, FontStyle.Bold, -150, 120);
        screen.storyNameTxt = Line(card, "StoryName", 48, StoryScreen.Ink, FontStyle.Italic, -270, 90);
        screen.messageTxt = Line(card, "Message", 40, StoryScreen.Ink, FontStyle.Normal, -420, 180);
        screen.readAgainBtn = CardButton(card, art, "ReadAgainButton", "Read again", StoryScreen.Rose, 250);
        screen.readAgainBtn.OnClick.AddListener(() => screen.Press(screen._readAgain));
        screen.homeBtn = CardButton(card, art, "HomeButton", "Home", StoryScreen.Ink, 110);
        screen.homeBtn.OnClick.AddListener(() => screen.Press(screen._home));
        root.SetActive(false);
        return screen;
    }

    private static Text Line(Node card, string name, float size, Color color, FontStyle style, float y, float height)
    {
        var text = StoryScreen.Label(card, name, "", size, color, TextAnchor.MiddleCenter, style);
        text.Node.SetAnchor(new Vector2(0.5f, 1f));
        text.Node.SizeDelta = new Vector2(780, height);
        text.Node.AnchoredPosition = new Vector2(0, y);
        return text;
    }

    private static Button CardButton(Node card, StoryArt art, string name, string label, Color color, float y)
    {
        var node = card.CreateChild(name);
        node.SetAnchor(new Vector2(0.5f, 0f));
        node.SizeDelta = new Vector2(560, 110);
        node.AnchoredPosition = new Vector2(0, y);
        var bg = StoryScreen.Frame(node, art, color);
        bg.RaycastTarget = true;
        var button = node.AddComponent<Button>();
        button.TargetGraphic = bg;
        StoryScreen.Label(node, "Label", label, 44, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold).Node.Stretch();
        return button;
    }
}
