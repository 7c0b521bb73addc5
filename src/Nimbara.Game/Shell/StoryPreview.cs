using System.Numerics;
using Nimbara.Engine;
using Nimbara.Engine.Animation;
using Nimbara.Engine.Platform;
using Nimbara.Engine.Shortcuts;
using Nimbara.Engine.UI;

namespace Nimbara;

/// <summary>
/// The story preview card: it grows out of the info sheet with the story's picture, its gist and "Chapter n/N", and
/// its Play or Continue decides whether the story may start now (chapter timer, disclaimer, chapters left); Reset
/// starts it again. A tester with test editions on picks the edition before either.
/// </summary>
public sealed class StoryPreview : Component, ICloseTarget
{
#pragma warning disable IDE1006 // the game's documented member names
    public static StoryPreview? Instance { get; private set; }

    public RawImage previewImg = null!;
    public Text descriptionTxt = null!, progressTxt = null!;
    public Button closeBtn = null!, playBtn = null!, continueBtn = null!, resestBtn = null!;
    public Image background = null!;
    public CanvasGroup backgroundGroup = null!;
    public Node storyPanelRT = null!, blur = null!;
    public float animationSpeed = 0.3f;
    public Vector2 smallScale = new(0.3f, 0.3f);
    public Vector2 originalPos;
    public Vector2 backPos;
    public string storyID = "";
#pragma warning restore IDE1006

    public HomeServices services = new();

    public bool IsShown => storyPanelRT.ActiveSelf;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        originalPos = storyPanelRT.AnchoredPosition;
        Hide(animate: false);
    }

    protected override void OnDestroy()
    {
        EffectsController.CoverPetals(this, false);
        if (Instance == this) Instance = null;
    }

    /// <param name="fromPos">The canvas point the card grows from (the sheet's own position from the sheet).</param>
    public void Show(Vector2 fromPos, ITexture? storyTexture, string storyId, string description)
    {
        storyID = storyId;
        Tween.KillAll(backgroundGroup);
        Tween.KillAll(storyPanelRT);
        Node.SetActive(true);
        EffectsController.CoverPetals(this, true);
        backgroundGroup.Alpha = 0;
        background.Node.SetActive(true);
        blur.SetActive(true);
        TweenFade.To(backgroundGroup, 1, animationSpeed);

        backPos = ToPanelPosition(fromPos);
        storyPanelRT.SetActive(true);
        storyPanelRT.Scale = smallScale;
        storyPanelRT.AnchoredPosition = backPos;
        TweenScale.To(storyPanelRT, 1f, animationSpeed);
        TweenAnchoredPosition.To(storyPanelRT, originalPos, animationSpeed);
        previewImg.Texture = storyTexture;
        previewImg.Color = storyTexture is null ? StoryScreen.Night.WithAlpha(1f) : Color.White;
        descriptionTxt.Content = description;

        var chapters = services.GetStory(storyId)?.allEpisodeIDs.Count ?? 0;
        var progress = PlayerData.GetStoryProgress(AppData.StoryKey(storyId));
        progressTxt.Content = Translations.Fill(services.Translate("HomePreviewChapterCount", "Chapter {0}/{1}"),
            StoryStart.ChapterShown(progress, chapters), chapters);
        var started = progress.episodeNum != 0 || progress.sceneNum != 0 || progress.dialogueNum != 0;
        continueBtn.Node.SetActive(started);
        resestBtn.Node.SetActive(started);
        playBtn.Node.SetActive(!started);
    }

    /// <summary>The card goes back where it came from and shrinks; not animated, everything goes at once.</summary>
    public void Hide(bool animate = true)
    {
        Tween.KillAll(backgroundGroup);
        Tween.KillAll(storyPanelRT);
        if (!animate)
        {
            backgroundGroup.Alpha = 0;
            background.Node.SetActive(false);
            blur.SetActive(false);
            storyPanelRT.SetActive(false);
            EffectsController.CoverPetals(this, false);
            return;
        }
        TweenFade.To(backgroundGroup, 0, animationSpeed).OnComplete(() =>
        {
            background.Node.SetActive(false);
            blur.SetActive(false);
        });
        TweenAnchoredPosition.To(storyPanelRT, backPos, animationSpeed);
        TweenScale.To(storyPanelRT, smallScale, animationSpeed).OnComplete(() =>
        {
            storyPanelRT.SetActive(false);
            EffectsController.CoverPetals(this, false);
        });
    }

    public void OnPlay() => StoryStart.WithEdition(services, storyID, id => StoryStart.Play(services, id));

    public void OnReset() => StoryStart.WithEdition(services, storyID, id => StoryStart.AskReset(services, id));

    // A canvas point as the card's anchored position (the card is anchored at the centre of a full-screen layer).
    private Vector2 ToPanelPosition(Vector2 canvasPoint)
    {
        var parent = storyPanelRT.Parent ?? Node;
        return parent.WorldToLocal(canvasPoint) - parent.Rect.Center;
    }

    bool ICloseTarget.CanClose => IsShown && backgroundGroup.Alpha >= 0.99f;
    void ICloseTarget.Close() => Hide();
}
