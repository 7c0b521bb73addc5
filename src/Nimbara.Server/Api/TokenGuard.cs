using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using Nimbara.Server.Storage;

namespace Nimbara.Server.Api;

/// <summary>
/// Issues the per-player secrets and checks them. Only a hash of a token is stored. Hashes are cached for a short
/// while, so that the hot operations do not read the player row every time; a mismatch is checked against the
/// database before it is refused, since another server may have issued a newer token.
/// </summary>
internal sealed class TokenGuard(IGameStore store, TimeProvider clock)
{
    private static readonly TimeSpan CacheLifetime = TimeSpan.FromSeconds(30);
    private const int MaxCached = 100_000;
    private readonly ConcurrentDictionary<long, (string Hash, long Expires)> _cache = new();
    private int _remembered;

    public static string NewToken() => Base64Url(RandomNumberGenerator.GetBytes(32));

    public static string Hash(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    public void Remember(long playerId, string tokenHash)
    {
        var now = clock.GetTimestamp();
        // Counting the entries locks the whole map, so the size is looked at now and then only.
        if (Interlocked.Increment(ref _remembered) % 1024 == 0 && _cache.Count >= MaxCached)
        {
            // Only players active in the last half minute need to be here; the rest are read again when they return.
            foreach (var (id, entry) in _cache)
            {
                if (entry.Expires <= now)
                {
                    _cache.TryRemove(id, out _);
                }
            }

            if (_cache.Count >= MaxCached)
            {
                _cache.Clear();
            }
        }

        _cache[playerId] = (tokenHash, now + (long)(CacheLifetime.TotalSeconds * clock.TimestampFrequency));
    }

    /// <summary>Throws a 401 unless <paramref name="token"/> is the current secret of the player.</summary>
    public async Task RequireAsync(long playerId, string? token)
    {
        if (playerId <= 0 || string.IsNullOrEmpty(token))
        {
            throw RefusedException.Unauthorized();
        }

        var hash = Hash(token);
        if (_cache.TryGetValue(playerId, out var cached) && cached.Expires > clock.GetTimestamp() && Same(cached.Hash, hash))
        {
            return;
        }

        var player = await store.GetPlayerAsync(playerId).ConfigureAwait(false) ?? throw RefusedException.Unauthorized();
        Remember(playerId, player.token_hash);
        if (!Same(player.token_hash, hash))
        {
            throw RefusedException.Unauthorized();
        }
    }

    private static bool Same(string a, string b) =>
        CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(a), Encoding.ASCII.GetBytes(b));

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
