using Nimbara.APIData;
using Nimbara.Engine;
using Nimbara.Engine.Animation;
using Nimbara.Engine.Shortcuts;
using Nimbara.Engine.UI;

namespace Nimbara;

/// <summary>
/// The conversation with support: every message of the exchange as a bubble, the player's on the right and support's
/// answers on the left, and a box to write a new one. One screen for the whole game, made on the persistent layer the
/// first time it is asked for; start-up shows it with the player's messages.
/// </summary>
public sealed partial class Contact : Component, ICloseTarget
{
#pragma warning disable IDE1006 // the game's documented member names
    public Node popupContainer = null!;
    public Node popupContentRt = null!;
    public ScrollRect msgsScrollrect = null!;
    public Node messagesContainerRt = null!;
    public Node bodyLabelGo = null!;
    public Node bodyBorderGo = null!;
    public Node footerRt = null!;
    public Button closeBtn = null!;
    public Button sendBtn = null!;
    public InputField inputTxt = null!;
    public Func<Node, ContactMsg> myMsgPrefab = null!;
    public Func<Node, ContactMsg> otherMsgPrefab = null!;
#pragma warning restore IDE1006

    public const float MinContentHeight = 900, MaxContentHeight = 1600;
    public const float FooterWithMessages = 400, FooterWithoutMessages = 550;
    public const float BubbleSpacing = 24;

    private static Contact? _instance;

    /// <summary>The live screen of the running game, or null before it is first made.</summary>
    public static Contact? Instance => _instance is { IsDestroyed: false } c && c.Runtime == EngineRuntime.Current ? c : null;

    public bool IsOpen => Node.ActiveSelf;

    protected override void Awake()
    {
        _instance = this;
        closeBtn.OnClick.AddListener(Close);
        sendBtn.OnClick.AddListener(Send);
        inputTxt.OnSubmit.AddListener(_ => Send());
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>Shows the whole exchange, oldest first, scrolled to its end.</summary>
    public void ShowPopup(PlayerMessages? playerMessages)
    {
        Clean();
        Node.SetActive(true);
        Node.SetAsLastSibling();
        var messages = playerMessages?.messages ?? [];
        foreach (var message in messages) AddBubble(message.msg, message.myMsg);
        Refresh();
        SetLayout(messages.Count > 0);
    }

    public void Close()
    {
        if (!IsOpen) return;
        Node.SetActive(false);
        Clean();
        HomePage.Instance?.SetSelected(HomePage.SELECTED_FOOTER.HOME);
    }

    /// <summary>The bubbles shown, oldest first.</summary>
    public IEnumerable<ContactMsg> Bubbles => messagesContainerRt.Children.Select(c => c.GetComponent<ContactMsg>()).OfType<ContactMsg>();

    private void Clean()
    {
        foreach (var bubble in messagesContainerRt.Children.ToArray()) bubble.Destroy();
        inputTxt.Text = "";
        SetInteractable(true);
        SetLayout(false);
    }

    private void SetInteractable(bool on)
    {
        sendBtn.Interactable = on;
        closeBtn.Interactable = on;
    }

    /// <summary>With messages the empty note hides and the footer is lower; without them the note shows.</summary>
    private void SetLayout(bool hasMessages)
    {
        bodyLabelGo.SetActive(!hasMessages);
        bodyBorderGo.SetActive(hasMessages);
        footerRt.SizeDelta = footerRt.SizeDelta with { Y = hasMessages ? FooterWithMessages : FooterWithoutMessages };
        LayOutContent();
    }

    private void AddBubble(string text, bool mine)
    {
        var bubble = (mine ? myMsgPrefab : otherMsgPrefab)(messagesContainerRt);
        bubble.SetText(text, null);
    }

    /// <summary>Stacks the bubbles, fits the content between its bounds and scrolls to the newest message.</summary>
    private void Refresh()
    {
        var y = BubbleSpacing;
        foreach (var row in messagesContainerRt.Children)
        {
            row.AnchoredPosition = row.AnchoredPosition with { Y = -y };
            y += row.SizeDelta.Y + BubbleSpacing;
        }
        messagesContainerRt.SizeDelta = messagesContainerRt.SizeDelta with { Y = y };
        LayOutContent();
        msgsScrollrect.VerticalNormalizedPosition = 0;
    }

    // The content is as tall as its messages need (with the header and the footer), kept between its bounds.
    private void LayOutContent()
    {
        var height = Math.Clamp(messagesContainerRt.SizeDelta.Y + HeaderHeight + footerRt.SizeDelta.Y, MinContentHeight, MaxContentHeight);
        popupContentRt.SizeDelta = popupContentRt.SizeDelta with { Y = height };
        msgsScrollrect.Node.Stretch(0, footerRt.SizeDelta.Y, 0, HeaderHeight);
    }

    /// <summary>Sends the typed message with the open story's identifier; on success it joins the conversation.</summary>
    public void Send()
    {
        if (!sendBtn.Interactable) return;
        var text = inputTxt.Text.Trim();
        if (text.Length == 0)
        {
            GenericPopup.Show(Translations.Get("TxtError", "Error"), Translations.Get("TxtEmptyTxt", "Cannot Send Empty\nMessage!"),
                Translations.Get("BtnOkay", "Okay"));
            return;
        }
        if (APIManager.Instance is not { IsDestroyed: false } api) return;
        SetInteractable(false);
        api.SendContactMessage(text, OpenStoryId(), ok =>
        {
            if (IsDestroyed) return;
            SetInteractable(true);
            if (!ok) return;
            AddBubble(text, mine: true);
            Refresh();
            inputTxt.Text = "";
            SetLayout(true);
        });
    }

    /// <summary>The story being read, or an empty text at home.</summary>
    public static string OpenStoryId() => StoryManager.Instance is { IsDestroyed: false } ? StoryManager.storyID : "";

    bool ICloseTarget.CanClose => IsOpen && closeBtn.Interactable;
    void ICloseTarget.Close() => Close();
}
