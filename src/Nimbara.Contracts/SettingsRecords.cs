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

/// <summary>The price of skipping the spin wheel's wait ("WHEEL_SPEEDUP").</summary>
public partial class SpinWheelSettings
{
    /// <summary>"keys" or "gems".</summary>
    public string type = "keys";
    public int amount = 2;
}

/// <summary>The JSON of "AD_SETTING"; the game reads "p_users".</summary>
public partial class AdSettings
{
    public AdData users = new();
    public AdData p_users = new();
}

public partial class AdData
{
    public int ad_delay;
    public bool store_gem;
    public AdType store_g_type;
    public bool store_key;
    public AdType store_k_type;
    public bool story_start;
    public AdType story_start_type;
    public bool ep_start;
    public AdType ep_start_type;
    public bool ep_end_rew;
    public AdType ep_end_rew_type;
    public DetailData after_n_scene = new();
    public DetailData after_n_dialogues = new();
}

public partial class DetailData
{
    public bool enabled;
    public int n;
    public AdType type;
}

/// <summary>Sent as its number.</summary>
public enum AdType
{
    REWARDED_AD = 0,
    INTERSTATIAL = 1,
    ANY_REWARD_PRIORITY = 2,
    ANY_INTERSTITIAL_PRIORITY = 3,
}

public enum AdPlacements
{
    STORE_GEMS = 0,
    STORE_KEYS = 1,
    STORY_START = 2,
    EPISODE_START = 3,
    EPISODE_END_REWARD = 4,
    AFTER_NTH_SCENE = 5,
    AFTER_NTH_DIALOGUE = 6,
}
