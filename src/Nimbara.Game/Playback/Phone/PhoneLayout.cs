using System.Numerics;
using Nimbara.Engine;
using Nimbara.Engine.Animation;
using Nimbara.Engine.Platform;
using Nimbara.Engine.UI;

namespace Nimbara;

/// <summary>
/// The main character's phone: a call with the caller's portrait, pulsing rings and a speech panel, or a message
/// thread. It slides up from below the screen over a dimmed background and back down when play leaves the phone.
/// One per story screen.
/// </summary>
public sealed partial class PhoneLayout : Component, IPhoneScreen
{
    public const float RingStart = 300f, RingEnd = 540f, RingSeconds = 1f;

    public static PhoneLayout? Instance { get; private set; }

    /// <summary>Raised when any phone's "next" is tapped.</summary>
    public static event Action? OnContinue;

    public Node canvasRT = null!;
    public CanvasGroup bgCG = null!;
    public Node phoneRT = null!;
    public Node moveNextBtn = null!;
    public Node callContainerRT = null!;
    public Image callerBodyImg = null!;
    public Image callerFaceImg = null!;
    public Image callerDressImg = null!;
    public Image callerHairImg = null!;
    public Text callerName = null!;
    public Node circle1Rt = null!;
    public Node circle2Rt = null!;
    public Node circle3Rt = null!;
    public DialoguePanel callDialogue = null!;
    public PhonePhoto callPhoto = null!;
    public DecisionPanel callDecisionPanel = null!;
    public PhonePhoto? callDecisionPhoto;
    public PhoneSMSManager smsManager = null!;
    public float animSpeed = 0.3f;

    /// <summary>The story player whose lines the phone shows.</summary>
    public StoryPlayer player = null!;
    /// <summary>The story screen's own text panels, put away while the phone is up.</summary>
    public DialoguesController? storyPanels;

    private Vector2 _restPos;
    private bool _restKnown;
    private Tween? _bgTween, _phoneTween;
    private readonly List<Tween> _rings = [];

    public event Action? OnMoveNextClicked;

    public bool isVisible { get; private set; }
    public bool IsShown => isVisible;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        if (player is not null) player.EntryShown -= OnEntryShown;
    }

    /// <summary>The wiring once the references are set: the "next" button and the line-kind memory.</summary>
    public void SetUp()
    {
        RememberRest();
        // Like the story's own "next", a press begun while the line was still coming in does not count.
        if (moveNextBtn.GetComponent<StoryTapArea>() is { } area)
            area.OnClick.AddListener(() => { if (area.PressFrame >= player.ReadyFrame) PressNext(); });
        else moveNextBtn.GetComponent<Button>()?.OnClick.AddListener(PressNext);
        player.EntryShown += OnEntryShown;
        HideAtOnce();
    }

    /// <summary>The phone's "next": the story moves on as on a tap elsewhere.</summary>
    public void PressNext()
    {
        OnMoveNextClicked?.Invoke();
        OnContinue?.Invoke();
    }

    private void RememberRest()
    {
        if (_restKnown) return;
        _restPos = phoneRT.AnchoredPosition;
        _restKnown = true;
    }

    private float ScreenHeight => canvasRT.Size.Y;

    public void ShowPhone()
    {
        RememberRest();
        if (!isVisible)
        {
            bgCG.Alpha = 0f;
            phoneRT.AnchoredPosition = _restPos - new Vector2(0, ScreenHeight);
            bgCG.Node.SetActive(true);
            phoneRT.SetActive(true);
            storyPanels?.HideAllDialogues(null);
        }
        KillSlide();
        isVisible = true;
        _bgTween = TweenFade.To(bgCG, 1f, animSpeed);
        _phoneTween = TweenAnchoredPosition.To(phoneRT, _restPos, animSpeed);
    }

    public void HidePhone(bool animate)
    {
        if (!isVisible) return;
        if (smsManager.IsVisible) smsManager.Hide();
        _lastKind = LineKind.None;
        _call = null;
        KillSlide();
        if (!animate)
        {
            HideAtOnce();
            return;
        }
        _bgTween = TweenFade.To(bgCG, 0f, animSpeed);
        _phoneTween = TweenAnchoredPosition.To(phoneRT, _restPos - new Vector2(0, ScreenHeight), animSpeed).OnComplete(HideAtOnce);
    }

    private void HideAtOnce()
    {
        KillSlide();
        // Panels left open on the phone close with it, so none counts as shown while the phone is away.
        PhoneLayers.CloseAtOnce(callDialogue);
        PhoneLayers.CloseAtOnce(callDecisionPanel);
        moveNextBtn.SetActive(false);
        bgCG.Alpha = 0f;
        phoneRT.AnchoredPosition = _restPos - new Vector2(0, ScreenHeight);
        bgCG.Node.SetActive(false);
        phoneRT.SetActive(false);
        StopRings();
        isVisible = false;
    }

    private void KillSlide()
    {
        _bgTween?.Kill();
        _phoneTween?.Kill();
    }

    public void SetCaller(string callName, ITexture? dressTxtr, ITexture? faceTxtr, ITexture? bodyTxtr, ITexture? hairTxtr)
    {
        callContainerRT.SetActive(true);
        callerName.Content = callName;
        PhoneLayers.Set(callerBodyImg, bodyTxtr);
        PhoneLayers.Set(callerFaceImg, faceTxtr);
        PhoneLayers.Set(callerDressImg, dressTxtr);
        PhoneLayers.Set(callerHairImg, hairTxtr);
        StartRings();
    }

    public void SetSMSSender(string senderName, ITexture? dressTxtr, ITexture? faceTxtr, ITexture? bodyTxtr, ITexture? hairTxtr) =>
        smsManager.SetSender(senderName, dressTxtr, faceTxtr, bodyTxtr, hairTxtr);

    private void StartRings()
    {
        StopRings();
        Node[] rings = [circle1Rt, circle2Rt, circle3Rt];
        for (var i = 0; i < rings.Length; i++)
        {
            rings[i].SizeDelta = new Vector2(RingStart);
            _rings.Add(TweenSize.To(rings[i], new Vector2(RingEnd), RingSeconds).SetEase(Ease.Linear).SetLoops(-1)
                .SetDelay(i switch { 1 => 0.333f, 2 => 0.667f, _ => 0f }));
        }
    }

    private void StopRings()
    {
        foreach (var t in _rings) t.Kill();
        _rings.Clear();
    }

    /// <summary>The call's speech panel shows the text; "next" appears and <paramref name="OnDone"/> runs once it is in.</summary>
    public void ShowCallDialogue(string name, string dialogue, Action? OnDone)
    {
        callDialogue.Node.SetActive(true);
        callDialogue.Show(dialogue, name, () =>
        {
            moveNextBtn.SetActive(true);
            OnDone?.Invoke();
        });
    }

    /// <summary>A decision during a call, with the main character's portrait as worn now.</summary>
    public void ShowDecision(DMQsData decisionData, string charName, Action? OnDone)
    {
        moveNextBtn.SetActive(false);
        callDecisionPanel.Node.SetActive(true);
        var worn = WornPortrait();
        callDecisionPhoto?.Setup(worn.Dress, worn.Face, worn.Body, worn.Hair);
        callDecisionPanel.ShowDecision(decisionData, charName, OnDone);
    }

    /// <summary>A decision in a message thread: the thread gives way to the decision panel.</summary>
    public void ShowDecisionSMS(DMQsData decisionData, string charName, Action? OnDone)
    {
        moveNextBtn.SetActive(false);
        if (!smsManager.IsVisible) ShowSMSUI();
        smsManager.ShowDecision(decisionData, charName, WornPortrait(), OnDone);
    }

    public void ShowSMSUI()
    {
        _call = null;
        smsManager.Show();
        // The call's panels go with its view, so none is left counting as shown behind the thread.
        PhoneLayers.CloseAtOnce(callDialogue);
        PhoneLayers.CloseAtOnce(callDecisionPanel);
        callContainerRT.SetActive(false);
        StopRings();
    }

    public void AddSMS(string smsTxt, bool isMine, Action? OnDone)
    {
        moveNextBtn.SetActive(true);
        smsManager.AddSMS(smsTxt, isMine, OnDone);
    }

    /// <summary>Puts the call panels away (the speech panel, else the decision panel); an open thread closes too.</summary>
    public void HideCallDialogues(Action? OnDone)
    {
        moveNextBtn.SetActive(false);
        if (smsManager.IsVisible) smsManager.Hide();
        if (callDialogue.IsVisible) callDialogue.Hide(OnDone);
        else if (callDecisionPanel.IsVisible) callDecisionPanel.Hide(OnDone);
        else OnDone?.Invoke();
    }

    /// <summary>The phone's decision panel now asking (in a call or a thread), or null.</summary>
    public DecisionPanel? OpenDecisionPanel =>
        callDecisionPanel.IsVisible ? callDecisionPanel : smsManager.smsDecisionPanel.IsVisible ? smsManager.smsDecisionPanel : null;

    /// <summary>The main character's four layers as the stage shows them now.</summary>
    private PhonePerson WornPortrait()
    {
        var stage = player.mainCharacter;
        return new PhonePerson("", stage.dressImg.Texture, stage.faceImg.Texture, stage.bodyImg.Texture, stage.hairImg.Texture);
    }
}
