namespace Nimbara;

// The chapter-end screens, the story-finish popup and the currency screen as the story screen reaches them.
public partial class StoryBackendServices
{
    public override bool TryShowChapterComplete(string storyID, string chapterID, int gems, int keys, Action onDone)
    {
        // Within this run the same chapter shows its reward once, whatever the saved counters say.
        if (AppData.HasInstance)
        {
            var settings = AppData.Instance.GetChapterSettings(storyID, chapterID);
            settings.gemReward = 0;
            settings.keyReward = 0;
        }
        ChapterCompleteUI.Instance.DisplayHud(onDone, gems, keys);
        return true;
    }

    public override bool RewardedAdReady => AdsManager.Instance.RewardedAdAvailable;

    public override bool TryShowChapterBonus(int gems, int keys, Action onClose)
    {
        ChapterBonusEndUI.Instance.DisplayUI(onClose, gems, keys);
        return true;
    }

    public override bool TryShowChapterUnlock(string storyID, string chapterID, Action onClose, Action onUnlock)
    {
        if (!AppData.HasInstance) return false;
        ChapterUnlockPopup.Instance.DisplayHUD(storyID, AppData.Instance.GetChapterSettings(storyID, chapterID), onClose, onUnlock);
        return true;
    }

    public override bool TryOpenFreeSpin(Action? onClose)
    {
        SpinWheelController.OnClose = onClose;
        SpinWheelController.OpenFreeSpin();
        return true;
    }

    public override void ShowStoryFinished(Action onClose) => StoryFinishPopup.Show(onClose);
}
