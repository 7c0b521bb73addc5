/*
 * Defines the storage operations for players, currency, story state, community and reports.
 * ServerHost opens one store, shares it as a singleton, and disposes it only after the web
 * application has stopped, so requests in flight can still use it. Operations that need the
 * current time take it as an argument, which lets the caller's clock decide.
 */
using Nimbara.APIData;

namespace Nimbara.Server.Storage;

/// <summary>Everything the server keeps, behind one interface with a SQLite and a PostgreSQL implementation.</summary>
internal interface IGameStore : IAsyncDisposable
{
    /// <summary>
    /// Number of the last schema step applied to the database, which ServerHost logs at start.
    /// </summary>
    int SchemaVersion { get; }

    // Players
    Task<PlayerRow> RegisterAsync(Registration registration, DateTimeOffset now);
    Task<PlayerRow?> GetPlayerAsync(long playerId);
    Task<PlayerRow?> FindByInviteCodeAsync(string inviteCode);
    Task<SocialLinkOutcome> LinkSocialLoginAsync(SocialLink link, DateTimeOffset now);
    /// <summary>
    /// Takes the hash of the code, and link_codes has no column for the code itself, so the plain
    /// code cannot be read back later.
    /// </summary>
    Task<bool> IssueLinkCodeAsync(long playerId, string codeHash, DateTimeOffset now, TimeSpan lifetime, int perHour);
    Task<IReadOnlyList<PlayerRow>> ListPlayersAsync(int limit);
    Task SetPlayerFieldsAsync(long playerId, IReadOnlyList<KeyValuePair<string, string>> fields);
    Task<IReadOnlyDictionary<string, string>> GetPlayerFieldsAsync(long playerId);
    Task SetProfilePictureAsync(long playerId, DateTimeOffset now);
    Task SetTesterAsync(long playerId, bool tester);

    // Currency
    Task<Balances> GetBalancesAsync(long playerId);
    /// <summary>
    /// The transaction id is the ledger's primary key, so a change sent twice cannot be booked as
    /// two rows.
    /// </summary>
    Task<LedgerOutcome> ApplyAsync(CurrencyChange change, DateTimeOffset now);
    Task<IReadOnlyList<LedgerRow>> GetLedgerAsync(long playerId);
    /// <summary>
    /// The key of invite_claims is inviter, friend and claim, so one friend can be recorded once
    /// for each kind of claim.
    /// </summary>
    Task<InviteResult> ClaimInviteAsync(long inviterId, string claim, int rewardGems, DateTimeOffset now);

    // Story state
    Task SaveProgressAsync(long playerId, ReadingPosition position, DateTimeOffset now);
    Task<PlayerStoryProgress> GetProgressAsync(long playerId);
    Task SaveCharDataAsync(long playerId, string storyId, string body, string hair, string dress, string access);
    Task SaveOutfitAsync(long playerId, string storyId, string kind, CharacterSettings settings);
    Task SavePurchasedItemAsync(long playerId, string storyId, string itemId);
    /// <summary>
    /// The report's transaction id must lead to a ledger entry of the same player whose reason and
    /// amount fit the price. A unique index lets one spend pay for one answer; re-sending that same
    /// answer still gives Recorded.
    /// </summary>
    Task<PaidAnswerResult> RecordPaidAnswerAsync(PaidAnswerReport report, AnswerPrice price);
    Task<IReadOnlyList<string>> GetPaidOptionsAsync(long playerId, string storyId, string episode);
    Task UnlockChapterAsync(long playerId, string storyId, string episode, DateTimeOffset now);

    // Community and support
    Task AddMessageAsync(long playerId, string storyId, string body, bool fromPlayer, DateTimeOffset now);
    Task<IReadOnlyList<SupportMessage>> GetMessagesAsync(long playerId);
    Task MarkMessagesReadAsync(long playerId);
    /// <summary>Support's answers written after the message <paramref name="afterId"/> (by any server or the operator), oldest first.</summary>
    Task<IReadOnlyList<(long Id, long PlayerId)>> GetSupportRepliesAfterAsync(long afterId, int limit);
    /// <summary>
    /// Can serve as the first afterId for GetSupportRepliesAfterAsync, so that older replies are
    /// not listed again.
    /// </summary>
    Task<long> GetLastMessageIdAsync();
    Task SetLikeAsync(long playerId, string storyId, bool like);
    Task<bool> GetLikeAsync(long playerId, string storyId);
    Task<StoryMeta> GetStoryMetaAsync(string storyId);
    Task<LikeCommentData> GetCommentsAsync(string storyId, int limit);
    Task AddCommentAsync(long playerId, string storyId, string body, DateTimeOffset now);

    // Reports
    Task LogEventAsync(long playerId, string key, string value, DateTimeOffset now);
    /// <summary>
    /// event_counts has one row per player and event key, so repeated reports share a row; the
    /// events table can repeat a key.
    /// </summary>
    Task AddEventCountsAsync(long playerId, IReadOnlyList<EventCount> counts);
    Task<IReadOnlyList<EventCount>> GetEventCountsAsync(long playerId);
    Task AddOnboardingAsync(long playerId, string v1, string v2, DateTimeOffset now);
    Task AddLoadingTimeAsync(long playerId, string kind, string storyId, string episode, double seconds, DateTimeOffset now);
}
