namespace Nimbara.Server;

/// <summary>Everything an operator or a host can set; the defaults make a server for one machine on loopback.</summary>
public sealed class ServerOptions
{
    /// <summary>Folder holding "uploads/", "site/" and "api/". Empty: "content" in the data folder.</summary>
    public string ContentFolder { get; set; } = "";

    /// <summary>Folder for the SQLite file and uploaded profile pictures.</summary>
    public string DataFolder { get; set; } = "";

    /// <summary>When set, storage is PostgreSQL at this connection string instead of SQLite.</summary>
    public string? PostgresConnectionString { get; set; }

    /// <summary>Loopback port; 0 picks a free one. Ignored when <see cref="Urls"/> is set.</summary>
    public int Port { get; set; }

    /// <summary>Explicit listen addresses (";"-separated), for a server behind a load balancer.</summary>
    public string? Urls { get; set; }

    /// <summary>Largest absolute amount one currency report may move.</summary>
    public int MaxTransactionAmount { get; set; } = 10_000;

    /// <summary>Balances a new player starts with (recorded in the ledger).</summary>
    public int StartingGems { get; set; } = 30;
    public int StartingKeys { get; set; } = 3;

    /// <summary>Shortest pause between two advertisements paid for currency, whatever the settings list says.</summary>
    public int MinAdSeconds { get; set; } = 15;

    /// <summary>Currency reports one player may send at once, and how many more a minute after that.</summary>
    public int CurrencyReportBurst { get; set; } = 30;
    public int CurrencyReportsPerMinute { get; set; } = 60;

    /// <summary>Gems granted per qualifying invited friend, by claim.</summary>
    public int InviteRegisterReward { get; set; } = 5;
    public int InviteChapterReward { get; set; } = 10;
    public int InviteLogin3Reward { get; set; } = 15;

    public int MaxFormBytes { get; set; } = 512 * 1024;
    public int MaxPhotoBytes { get; set; } = 8 * 1024 * 1024;
    public int MaxPhotoSide { get; set; } = 4096;

    /// <summary>Largest picture an upload may declare, in pixels (checked on its header before any decoding).</summary>
    public int MaxPicturePixels { get; set; } = 4096 * 4096;

    /// <summary>Pixels being decoded at once, all uploads together: one picture of the largest size, or several small ones.</summary>
    public int MaxDecodingPixels { get; set; } = 4096 * 4096;

    /// <summary>How long an upload waits for its turn to decode before it is answered 503, and how long one decode may take.</summary>
    public TimeSpan DecodeWait { get; set; } = TimeSpan.FromSeconds(5);
    public TimeSpan DecodeTimeLimit { get; set; } = TimeSpan.FromSeconds(5);
    public int MaxCommentChars { get; set; } = 1000;
    public int MaxMessageChars { get; set; } = 4000;
    public int MaxTextChars { get; set; } = 256;
    public int MaxValueChars { get; set; } = 4096;
    public int MaxBlobChars { get; set; } = 256 * 1024;

    /// <summary>Comments listed with the story's like and comment data (the full list is "all-comments").</summary>
    public int RecentComments { get; set; } = 20;
    public int MaxComments { get; set; } = 500;

    /// <summary>How long a stop waits for requests in flight before it cuts them.</summary>
    public TimeSpan ShutdownTimeout { get; set; } = TimeSpan.FromSeconds(3);

    /// <summary>Write the console logs as JSON lines.</summary>
    public bool JsonLogs { get; set; }

    /// <summary>The server's clock; tests replace it.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    internal string ResolvedContentFolder => Path.GetFullPath(string.IsNullOrEmpty(ContentFolder) ? Path.Combine(ResolvedDataFolder, "content") : ContentFolder);

    internal string ResolvedDataFolder => Path.GetFullPath(string.IsNullOrEmpty(DataFolder) ? Path.Combine(Environment.CurrentDirectory, "nimbara-data") : DataFolder);
}
