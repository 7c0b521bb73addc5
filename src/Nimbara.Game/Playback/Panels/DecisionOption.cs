using System.Collections;
using System.Numerics;
using Nimbara.APIData;
using Nimbara.Engine;
using Nimbara.Engine.Platform;
using Nimbara.Engine.UI;

namespace Nimbara;

/// <summary>
/// One answer button of a decision: its look (free, priced, or owned once bought), and handing the jump target to
/// the story player. A priced answer hands its purchase to <see cref="GemPurchase"/>; a bought answer is free afterwards.
/// </summary>
public sealed class DecisionOption : Component
{
    public IPanelText optionTxt = new PlainPanelText();
    public IPanelText? optionPriceTxt;
    public Node? optionPriceNode;
    /// <summary>The mark of a bought answer, shown where the price stood.</summary>
    public Node? optionOwnedNode;
    public Image? optionBgImg;
    public Button? optionBtn;
    public ITexture? regularSprite, paidSprite;
    public Color regularColor = Color.White, paidColor = Color.White;
    public CanvasGroup optionCg = null!;
    public Vector2 smallScale = new(0.9f, 0.9f);

    public bool isPaid { get; private set; }
    public DMQsData.DMOptions _optionData { get; private set; } = null!;
    private string _quiz = "";
    private string _decisionID = "";
    private int _currentIndex;
    private DecisionPanel _parentDecisionPanel = null!;
    public string _optionID { get; private set; } = "";

    /// <summary>Whether a press is taken: false until every button of the decision exists.</summary>
    public bool IsReady { get; set; }

    public bool HasPurchased => PlayerData.PaidOptions is { } paid && paid.Contains(_optionID);

    public int Position => _currentIndex;

    protected override void Awake()
    {
        optionCg = GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
        optionBtn ??= GetComponent<Button>();
        optionBtn?.OnClick.AddListener(OnPressed);
    }

    public void Setup(DMQsData.DMOptions optionData, string quiz, string decisionID, DecisionPanel parentPanel, int index)
    {
        _optionData = optionData;
        _quiz = quiz;
        _decisionID = decisionID;
        _parentDecisionPanel = parentPanel;
        _currentIndex = index;
        _optionID = DMQsData.DMOptions.PaymentKey(decisionID, optionData.index);

        optionCg.Alpha = 0f;
        Node.Scale = smallScale;
        optionTxt.Content = optionData.GetStatement();

        isPaid = optionData.OptionCost > 0;
        if (!isPaid)
        {
            SetBackground(regularSprite, regularColor);
            optionPriceNode?.SetActive(false);
            optionOwnedNode?.SetActive(false);
        }
        else
        {
            SetBackground(paidSprite, paidColor);
            // A bought answer keeps its paid look and is marked as owned instead of priced.
            if (HasPurchased) MarkOwned();
            else
            {
                if (optionPriceTxt is not null) optionPriceTxt.Content = StoryNumbers.Text(optionData.OptionCost);
                optionOwnedNode?.SetActive(false);
                optionPriceNode?.SetActive(true);
            }
        }
        StartRoutine(FitHeightNextFrame());
        StoryAnimation.To(this, () => optionCg.Alpha, a => optionCg.Alpha = a, 1f, 0.3f);
        StoryAnimation.To(this, () => Node.Scale, s => Node.Scale = s, Vector2.One, 0.3f);
    }

    private void SetBackground(ITexture? sprite, Color color)
    {
        if (optionBgImg is null) return;
        if (sprite is not null) optionBgImg.Texture = sprite;
        optionBgImg.Color = color;
    }

    private IEnumerator FitHeightNextFrame()
    {
        yield return null;
        Node.SetSize(new Vector2(Node.Size.X, MathF.Max(optionTxt.PreferredHeight + 60f, 160f)));
    }

    private StoryPlayer Player => _parentDecisionPanel.player ?? StoryPlayer.Instance
        ?? throw new InvalidOperationException("An answer was pressed without a story player.");

    /// <summary>
    /// A press on the answer (the button's click). A free or bought answer is taken at once; a priced one goes to
    /// the purchase, which asks the player first and takes the answer only once it is paid.
    /// </summary>
    public void OnPressed()
    {
        if (!IsReady)
        {
            EngineLog.Info("Not ready yet!");
            return;
        }
        var player = Player;
        _parentDecisionPanel.DisableAllOptions(_currentIndex);
        var cost = _optionData.OptionCost;
        if (cost <= 0 || HasPurchased)
        {
            Take(player);
            return;
        }
        // While the question is open no answer takes a press.
        IsReady = false;
        var progress = player.storyProgress;
        var offer = new GemOffer(optionTxt.Content, cost, TransactionReasons.Decision)
        {
            Answer = new PaidAnswer(player.storyID, _optionID, progress.episodeNum, progress.sceneNum),
            Option = _optionData,
        };
        GemPurchase.Offer(offer,
            onBought: () =>
            {
                MarkOwned();
                Take(player);
            },
            onDeclined: _parentDecisionPanel.EnableAllOptions,
            onShort: () =>
            {
                player.services.OpenGemShop();
                _parentDecisionPanel.EnableAllOptions();
                player.SaveProgressOnServer(_quiz, optionTxt.Content);
            });
    }

    private void Take(StoryPlayer player) => GoToTarget(player);

    /// <summary>A bought answer says so where its price stood.</summary>
    private void MarkOwned()
    {
        optionPriceNode?.SetActive(false);
        optionOwnedNode?.SetActive(true);
    }

    private void GoToTarget(StoryPlayer player)
    {
        IsReady = false;
        // The balance belongs to the decision: it goes with it instead of lingering over what comes next.
        player._topGemsBtnRT?.SetActive(false);
        if (_parentDecisionPanel._decisionData is { } decision) player.OnAnswerTaken(decision, _currentIndex);
        if (_optionData.GoFOrMakeUp)
        {
            player.OpenDressingRoom(OnDressingRoomClose, _optionData.limitMakeup, _optionData.makeUpDresses, _optionData.makeUpOptions);
            // The story moves on only when the room closes: the answer is reported now, where it was given.
            player.SaveProgressOnServer(_quiz, optionTxt.Content);
            return;
        }
        if (_optionData.allowSpin) player.services.TryOpenFreeSpin(null);
        var saved = PlayerData.GetStoryProgress(player.storyID);
        StoryEvents.DecisionOptionSelected(_quiz, optionTxt.Content, player.storyID, saved.episodeNum, saved.sceneNum, _optionData.OptionCost);
        player.ParseGotoData(_optionData.GoToDialogueID, SceneNumber(_optionData.GoToSceneID));
        player.MoveNext(_quiz, optionTxt.Content);
    }

    private void OnDressingRoomClose()
    {
        var player = Player;
        player.dressingRoom.OnClose -= OnDressingRoomClose;
        if (_optionData.allowSpin) player.services.TryOpenFreeSpin(null);
        var jumped = false;
        if (_optionData.limitMakeup && _optionData.makeUpDresses.Count > 0)
        {
            var dress = PlayerData.GetCharacter(player.storyID).dress;
            var limit = _optionData.makeUpDresses.FirstOrDefault(l => l.id == dress);
            if (limit is not null && limit.goToIndex >= 0)
            {
                player.ParseGotoData(StoryNumbers.Text(limit.goToIndex), null);
                jumped = true;
            }
        }
        // Without a dress-specific jump the answer's own target holds; otherwise the decision would show again.
        if (!jumped) player.ParseGotoData(_optionData.MakeUpGoToDialogueID, SceneNumber(_optionData.GoToSceneID));
        player.MoveNext();
    }

    /// <summary>An answer's 0-based scene as the 1-based number the story player expects (text that is not a number is scene 0).</summary>
    private static string SceneNumber(string goToSceneID) => StoryNumbers.Text(StoryNumbers.ParseOr(goToSceneID) + 1);
}
