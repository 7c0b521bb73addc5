using Nimbara.APIData;

namespace Nimbara;

/// <summary>
/// The story screen's reports and message box on the real backend client and message popup. Without a running
/// backend client the reports are dropped, as the screen expects of a missing part.
/// </summary>
public class StoryBackendServices : StoryScreenServices
{
    private static APIManager? Api => APIManager.Instance;

    public override void UpdatePlayerProgress(string storyID, string storyName, int episode, string episodeName, int scene,
        string sceneName, int dialogue, string quiz, string ans) =>
        Api?.UpdatePlayerProgress(storyID, storyName, episode, episodeName, scene, sceneName, dialogue, quiz, ans);

    public override void UnlockChapter(string storyID, int episode) => Api?.UnlockChapter(storyID, episode, null);

    public override void SavePaidOption(string storyID, string optionID, int episodeNum, int sceneNum) =>
        Api?.SavePaidOption(storyID, optionID, episodeNum, sceneNum, null);

    public override void PreserveDressingInfo(string storyID, CharacterSettings settings) => Api?.PreserveDressingInfo(storyID, settings);

    public override void SendEventCounts() => Api?.SendEventCounts();

    /// <summary>One confirm button; confirming and closing both continue the story.</summary>
    public override void ShowMessage(string title, string description, string confirm, Action onClose) =>
        GenericPopup.Show(title, description, confirm, onClose, "", null, Colors.Pink, onClose);
}
