using Nimbara.Server.Content;
using Nimbara.Server.Ledger;
using Nimbara.Server.Photos;
using Nimbara.Server.Storage;

namespace Nimbara.Server.Api;

/// <summary>What the operations share: the store, the token guard, the settings, the documents and the picture store.</summary>
internal sealed class ApiServices(IGameStore store, TokenGuard tokens, ServerOptions options, ApiDocuments documents, ProfilePictures pictures)
{
    public PlayerRateLimiter CurrencyReports { get; } = new(options.CurrencyReportBurst, options.CurrencyReportsPerMinute, options.Clock);
    public GrantSettingsSource Grants { get; } = new(documents, options);

    /// <summary>Link codes a device may try: a few at once, one a minute after that, so codes cannot be guessed.</summary>
    public PlayerRateLimiter LinkAttempts { get; } = new(5, 1, options.Clock);
    public IGameStore Store { get; } = store;
    public TokenGuard Tokens { get; } = tokens;
    public ServerOptions Options { get; } = options;
    public ApiDocuments Documents { get; } = documents;
    public ProfilePictures Pictures { get; } = pictures;
    public DateTimeOffset Now => Options.Clock.GetUtcNow();
}
