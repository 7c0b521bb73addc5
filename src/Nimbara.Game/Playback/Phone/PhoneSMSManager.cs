using System.Collections;
using System.Numerics;
using Nimbara.Engine;
using Nimbara.Engine.Animation;
using Nimbara.Engine.Platform;
using Nimbara.Engine.UI;

namespace Nimbara;

/// <summary>
/// The phone's message view: the sender at the top, a column of chat bubbles that scrolls so the newest stays in
/// view, and a decision panel that takes the column's place while the player answers. A conversation starts empty
/// every time the view opens.
/// </summary>
public sealed class PhoneSMSManager : Component
{
    /// <summary>How much of the visible area stays free below the newest bubble.</summary>
    public const float BottomMargin = 150f;
    public const float ScrollSeconds = 0.3f;

    public Node panelRT = null!;
    public CanvasGroup panelCG = null!;
    /// <summary>The column of bubbles, laid out automatically, hanging from the top of the visible area.</summary>
    public Node smsContainerRT = null!;
    /// <summary>The visible area of the column.</summary>
    public Node panelBodyRT = null!;
    public Image senderBodyImg = null!;
    public Image senderFaceImg = null!;
    public Image senderDressImg = null!;
    public Image senderHairImg = null!;
    public Text senderNameTxt = null!;
    /// <summary>Makes a bubble sent by the main character at the end of the column.</summary>
    public Func<Node, SMSText> mySMS = null!;
    /// <summary>Makes a received bubble at the end of the column.</summary>
    public Func<Node, SMSText> otherSMS = null!;
    public DecisionPanel smsDecisionPanel = null!;
    public PhonePhoto? smsDecisionPhoto;

    private TweenAnchoredPosition? _scroll;

    public bool IsVisible { get; private set; }
    /// <summary>A decision has replaced the bubble column.</summary>
    public bool isDecisionVisible { get; private set; }

    /// <summary>The bubbles in the column, oldest first.</summary>
    public IEnumerable<SMSText> Bubbles => smsContainerRT.Children.Where(c => !c.IsDestroyed).Select(c => c.GetComponent<SMSText>()).OfType<SMSText>();

    public void Show()
    {
        IsVisible = true;
        panelRT.SetActive(true);
        panelCG.Alpha = 1f;
    }

    public void Hide()
    {
        IsVisible = false;
        _scroll?.Kill();
        foreach (var child in smsContainerRT.Children.ToArray()) child.Destroy();
        smsContainerRT.AnchoredPosition = smsContainerRT.AnchoredPosition with { Y = 0 };
        smsContainerRT.SetActive(true);
        isDecisionVisible = false;
        PhoneLayers.CloseAtOnce(smsDecisionPanel);
        smsDecisionPanel.Node.SetActive(false);
        panelRT.SetActive(false);
    }

    public void SetSender(string senderName, ITexture? dressTxtr, ITexture? faceTxtr, ITexture? bodyTxtr, ITexture? hairTxtr)
    {
        senderNameTxt.Content = senderName;
        PhoneLayers.Set(senderBodyImg, bodyTxtr);
        PhoneLayers.Set(senderFaceImg, faceTxtr);
        PhoneLayers.Set(senderDressImg, dressTxtr);
        PhoneLayers.Set(senderHairImg, hairTxtr);
    }

    /// <summary>Adds a bubble; <paramref name="onDone"/> once the column has moved to show it.</summary>
    public void AddSMS(string txt, bool isMine, Action? onDone)
    {
        if (isDecisionVisible)
        {
            smsContainerRT.SetActive(true);
            isDecisionVisible = false;
        }
        var bubble = (isMine ? mySMS : otherSMS)(smsContainerRT);
        if (smsDecisionPanel.IsVisible) smsDecisionPanel.Hide(null);
        LayoutRebuilder.Rebuild(smsContainerRT);
        bubble.SetText(txt, () => StartRoutine(ScrollToNewest(onDone)));
    }

    private IEnumerator ScrollToNewest(Action? onDone)
    {
        yield return null;
        var visible = panelBodyRT.Size.Y - BottomMargin;
        LayoutRebuilder.Rebuild(smsContainerRT);
        var height = smsContainerRT.Size.Y;
        var target = height > visible ? height - visible : 0f;
        _scroll?.Kill();
        _scroll = TweenAnchoredPosition.ToY(smsContainerRT, target, ScrollSeconds);
        _scroll.OnComplete(() => onDone?.Invoke());
    }

    /// <summary>A decision in the conversation: the column gives way to the decision panel.</summary>
    public void ShowDecision(DMQsData decisionData, string charName, Action? onDone) =>
        ShowDecision(decisionData, charName, PhonePerson.Nobody, onDone);

    public void ShowDecision(DMQsData decisionData, string charName, PhonePerson portrait, Action? onDone)
    {
        if (!IsVisible) Show();
        smsDecisionPanel.Node.SetActive(true);
        smsContainerRT.SetActive(false);
        isDecisionVisible = true;
        smsDecisionPhoto?.Setup(portrait.Dress, portrait.Face, portrait.Body, portrait.Hair);
        smsDecisionPanel.ShowDecision(decisionData, charName, onDone);
    }
}
