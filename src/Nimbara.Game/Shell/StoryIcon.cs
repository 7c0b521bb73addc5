using System.Numerics;
using Nimbara.Engine;
using Nimbara.Engine.Platform;
using Nimbara.Engine.UI;

namespace Nimbara;

/// <summary>
/// One story tile of a home row: cover, name, short description, a "new" flag or a reading-progress bar, and the rank
/// badge of the trending row. A tap opens the story's info sheet, or runs <see cref="OnClickAction"/> when a screen
/// that reuses the tile set one.
/// </summary>
public sealed class StoryIcon : Component
{
    public const int TitleLength = 18;
    public const int DescriptionLength = 50;
    /// <summary>How much wider a tile with a rank badge is, and how far its content moves right.</summary>
    public const float BadgeWidth = 80;

#pragma warning disable IDE1006 // the game's documented member names
    public Text nameTxt = null!;
    public Text descriptionTxt = null!;
    public Image img = null!;
    public Node newFlag = null!;
    public Node progressGo = null!;
    public Image progressFillImg = null!;
    public Text numberImg = null!;
    public Node innerContainer = null!;
    public string storyID = "";
    /// <summary>The whole description, before it was shortened for the tile.</summary>
    public string storyDescription = "";
#pragma warning restore IDE1006

    /// <summary>When set, a tap runs this instead of opening the info sheet.</summary>
    public Action? OnClickAction;

    /// <summary>Where the tile looks its story up and opens it.</summary>
    public HomeServices services = new();

    /// <summary>The rank badges' labels: badge i is shown on the i-th tile of the trending row.</summary>
    public IReadOnlyList<string> numbers = [];

    private float _baseWidth;
    private bool _listening;

    // A tile follows a language change itself, so other screens that reuse it need not rebuild it.
    protected override void OnEnable()
    {
        if (_listening) return;
        Translations.OnLanguageChange += RefreshTexts;
        _listening = true;
    }

    protected override void OnDestroy()
    {
        if (_listening) Translations.OnLanguageChange -= RefreshTexts;
        _listening = false;
    }

    public void Setup(string storyId, string title, string storyDesc, ITexture? picture, int num)
    {
        storyID = storyId;
        storyDescription = storyDesc;
        ShowTexts(title, storyDesc);
        SetPicture(picture);
        ShowProgress();

        if (_baseWidth == 0) _baseWidth = Node.SizeDelta.X;
        var badged = num >= 0 && num < numbers.Count;
        numberImg.Node.SetActive(badged);
        if (badged) numberImg.Content = numbers[num];
        Node.SizeDelta = new Vector2(_baseWidth + (badged ? BadgeWidth : 0), Node.SizeDelta.Y);
        innerContainer.AnchoredPosition = new Vector2(badged ? BadgeWidth : 0, innerContainer.AnchoredPosition.Y);
    }

    /// <summary>Shows the cover once it is decoded; without one the tile keeps its plain face.</summary>
    public void SetPicture(ITexture? picture)
    {
        img.Texture = picture;
        img.Color = picture is null ? new Color(0.25f, 0.2f, 0.33f) : Color.White;
    }

    /// <summary>Reads the story's name and description again in the player's language (after a language change).</summary>
    public void RefreshTexts()
    {
        if (IsDestroyed || services.GetStory(storyID) is not { } story) return;
        var lang = ContentContext.Language();
        storyDescription = story.GetStoryGist(lang, ContentContext.DefaultLanguage);
        ShowTexts(story.GetStoryName(lang, ContentContext.DefaultLanguage), storyDescription);
    }

    public void OnClick()
    {
        if (OnClickAction is not null) OnClickAction();
        else services.OpenStoryInfo(storyID);
    }

    private void ShowTexts(string title, string description)
    {
        nameTxt.Content = ShortTitle(title);
        descriptionTxt.Content = ShortDescription(description);
    }

    private void ShowProgress()
    {
        if (!PlayerData.HasStoryProgressData(storyID))
        {
            newFlag.SetActive(true);
            progressGo.SetActive(false);
            return;
        }
        newFlag.SetActive(false);
        var story = services.GetStory(storyID);
        var chapters = story?.allEpisodeIDs.Count ?? 0;
        if (chapters <= 0) { progressGo.SetActive(false); return; }
        var progress = PlayerData.GetStoryProgress(storyID);
        var n = Math.Min(progress.episodeNum + 1, chapters);
        // A wait belongs to a chapter still to come: a story read past its last chapter shows finished, whatever wait
        // was left on its record.
        if (progress.HasTimeToUnlock() && progress.episodeNum < chapters) n--;
        progressGo.SetActive(n > 1);
        progressFillImg.FillAmount = Math.Clamp((float)n / chapters, 0f, 1f);
    }

    /// <summary>A title longer than 18 characters shows its first 18 and "...".</summary>
    public static string ShortTitle(string title) => title.Length > TitleLength ? title[..TitleLength] + "..." : title;

    /// <summary>
    /// A description longer than 50 characters is cut before the first space at or after position 50 and ends with
    /// "..."; without such a space it is shown whole.
    /// </summary>
    public static string ShortDescription(string description)
    {
        if (description.Length <= DescriptionLength) return description;
        var space = description.IndexOf(' ', DescriptionLength);
        return space < 0 ? description : description[..space] + "...";
    }
}
