namespace Nimbara.APIData;

/// <summary>Per-channel success and failure counts of one analytics event key; member order is the wire order.</summary>
public partial class EventCount
{
    public string key = "";
    public int player_id;
    public int fb_success;
    public int fb_fail;
    public int firebase_success;
    public int firebase_fail;
    public int unity_success;
    public int unity_fail;
    public int appflyer_success;
    public int appflyer_fail;
    public int custom_success;
    public int custom_fail;
}

/// <summary>The "data" field of "regEventCounts".</summary>
public partial class AllEventsCount
{
    public List<EventCount> counts = [];
}

/// <summary>One currency change not yet accepted by the backend.</summary>
public partial class Transaction
{
    public string source = "";

    /// <summary>"GEMS" or "KEYS".</summary>
    public string type = "";
    public int amount;
    public int amount2;
}

public partial class GemKeyTransactions
{
    public List<Transaction> t = [];
}

/// <summary>Currency of a change; its name travels as text.</summary>
public enum ShopType
{
    GEMS = 0,
    KEYS = 1,
}

public enum LoadingType
{
    HOME = 0,
    STORY = 1,
}

public enum OnBoardingType
{
    init = 0,
    disc = 1,
    choice = 2,
    pick = 3,
    rew = 4,
}

/// <summary>One failed request in the game's error log.</summary>
public partial class LogEntry
{
    public long code;
    public string url = "";
    public string msg = "";
}

/// <summary>The error log, sent as the value of the "ERROR_LOG" event.</summary>
public partial class ErrorLogs
{
    public List<LogEntry> logs = [];
}
