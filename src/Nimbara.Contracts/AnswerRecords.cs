namespace Nimbara.APIData;

// Answer records of the backend. Public fields are named exactly as their JSON members; absent members keep the
// defaults written here. Classes are partial so that helpers (lookups, derived values) live in files of their own.

/// <summary>Answer of "registerPlayer" and "updatePlayerInfo".</summary>
public partial class AppInit
{
    public string status = "";
    public int id;
    [System.Text.Json.Serialization.JsonConverter(typeof(ClampedBalanceConverter))]
    public int gems;
    [System.Text.Json.Serialization.JsonConverter(typeof(ClampedBalanceConverter))]
    public int keys;
    public string code = "";
    public bool tester;
    public string f_id = "";
    public string name = "";
    public string bio = "";
    public int cover;
    public string country = "";

    /// <summary>Per-player secret; sent back on every request that names the player (header <see cref="ApiRoutes.TokenHeader"/>).</summary>
    public string token = "";
}

/// <summary>Answer of "getData" and "updateGems": the balances the backend holds.</summary>
public partial class GameDataResponse
{
    [System.Text.Json.Serialization.JsonConverter(typeof(ClampedBalanceConverter))]
    public int g;
    [System.Text.Json.Serialization.JsonConverter(typeof(ClampedBalanceConverter))]
    public int k;
}

/// <summary>The site's "/version.json".</summary>
public partial class VersionInfo
{
    public double android;
}

/// <summary>Answer of "timeNow".</summary>
public partial class ServerTime
{
    public string dateTime = "";
}

/// <summary>Answer of "disclaimer".</summary>
public partial class StoryDisclaimer
{
    public string disclaimerText = "";
    public List<string> storyIDs = [];
}

/// <summary>The player's choice of name and outfit for a story's main character; member order is the wire order.</summary>
public partial class CharacterSettings
{
    public string name = "";
    public int bodyTint;
    public int dress;
    public int hair;
    public int accessory;
}

/// <summary>Answer of "getPlayerProgress".</summary>
public partial class PlayerStoryProgress
{
    public List<StoryProgressData> storyProgress = [];
}

public partial class StoryProgressData
{
    public string storyID = "";
    public int episodeNum;
    public int sceneNum;
    public int dialogueNum;
    public int highestChapterNum;
    public int highestChapterClaimed;
    public CharacterSettings dressing = new();

    /// <summary>The outfit the character wears at this moment (saved with "other_field" = "m1").</summary>
    public CharacterSettings dressingM = new();
    public DressingUnlocked dressingUnlocked = new();
}

public partial class DressingUnlocked
{
    public List<string> purchased = [];
}

/// <summary>Answer of "get-my-messages".</summary>
public partial class PlayerMessages
{
    public List<Message> messages = [];
}

public partial class Message
{
    public string msg = "";
    public bool read;

    /// <summary>Written by the player rather than by support.</summary>
    public bool myMsg;
}

/// <summary>Answer of "story-meta".</summary>
public partial class StoryMeta
{
    public int likes;
    public int comments;
}

/// <summary>Answer of "like-comment-data" and "all-comments".</summary>
public partial class LikeCommentData
{
    public int likes;
    public int comments;
    public List<CommentData> comment_data = [];
}

public partial class CommentData
{
    public int player_id;
    public string player_name = "";
    public string cmnt_txt = "";
    public int like_count;
}

/// <summary>Answer of "localNotifications". A missing array stays null so that readers can tell it was absent.</summary>
public partial class Notifications
{
    public List<Notification>? notifications;
}

public partial class Notification
{
    public string title = "";
    public string text = "";
    public NotificationTime time = new();
}

public partial class NotificationTime
{
    public int hours;
    public int minutes;
    public int seconds;
}

/// <summary>Answer of every operation whose result is only success or failure, and of every refused request.</summary>
public partial class StatusAnswer
{
    public string status = "";
    public string message = "";
}
