namespace Nimbara;

public sealed partial class HomePage
{
    /// <summary>True when the story's chapter still waits on its timer and the unlock popup took over.</summary>
    public bool ShowUnlockPopupIfChapterLocked(string storyID) => StoryStart.ShowUnlockPopupIfChapterLocked(services, storyID);
}
