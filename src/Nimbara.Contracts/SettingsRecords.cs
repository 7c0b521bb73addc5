namespace Nimbara.APIData;

// Server-edited documents: the settings list, the chapter settings and the story lists.

/// <summary>The settings list ("getGameSettings" answers the bare array; readers wrap it as "allSettings").</summary>
public partial class SettingsContainer
{
    public List<SettingsKeyValPair> allSettings = [];
}

public partial class SettingsKeyValPair
{
    public string s_key = "";
    public string s_val = "";
}

/// <summary>Answer of "storySettings".</summary>
public partial class AllStorySettings
{
    public List<StorySettingsContainer> allSettings = [];
}

public partial class StorySettingsContainer
{
    public StorySettings settings = new();
}

public partial class StorySettings
{
    public string storyID = "";
    public List<ChapterSettings> chapterSettings = [];
}

public partial class ChapterSettings
{
    public string id = "";
    public int gemReward;
    public int keyReward;
    public bool allowSpin;

    /// <summary>Hours, minutes and seconds joined by ":".</summary>
    public string unlockTime = "";
    public int unlockGems;
    public int unlockKeys;
}

/// <summary>Answer of "getStoryLists". A missing list stays null so that readers can tell it was absent.</summary>
public partial class StoryLists
{
    public List<StoryList>? lists;

    public partial class StoryList
    {
        public string title = "";
        public string t_key = "";
        public List<StoryItem> stories = [];
    }

    public partial class StoryItem
    {
        public string id = "";
        public string title = "";

        /// <summary>Languages the story is offered in; null means every language.</summary>
        public List<string>? lang;
    }
}
