/*
 * Creates players, reads their balances, links social logins, issues link codes and stores player
 * fields and pictures. Each handler except registration first resolves the player through the
 * call. Registration and linking make a new token and give the store its hash; the token guard is
 * told of that hash only after the store has answered, and the plain token appears only in the
 * reply. A link code is issued to the owner in one handler and typed on another device into the
 * social login handler, which must hash it in the same form for the two to match.
 */
using System.Security.Cryptography;
using Nimbara.APIData;
using Nimbara.Server.Storage;

namespace Nimbara.Server.Api.Endpoints;

/// <summary>Registration, balances, social login and the generic player fields.</summary>
internal static class PlayerEndpoints
{
    private const string InviteAlphabet = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";

    public static void Map(RouteGroupBuilder api)
    {
        api.Post(ApiOperations.RegisterPlayer, async call =>
        {
            var f = call.Fields;
            var uiid = f.Text(ApiFields.DeviceId, 128, allowEmpty: false);
            var device = f.Text(ApiFields.DeviceName);
            var platform = f.Text(ApiFields.Platform, 64);
            f.Int(ApiFields.Gems); // the game's mirror; the balances are the server's
            // An absent field gives null and a field sent empty gives an empty string; the store
            // receives that difference.
            var socialId = f.OptionalText(ApiFields.SocialId, 128);
            var version = f.Text(ApiFields.AppVersion, 64);

            var token = TokenGuard.NewToken();
            var hash = TokenGuard.Hash(token);
            var registration = new Registration(uiid, device, platform, version, socialId, hash, NewInviteCode(), call.S.Options.StartingGems, call.S.Options.StartingKeys);
            var player = await call.S.Store.RegisterAsync(registration, call.S.Now).ConfigureAwait(false);
            // Must follow the store call, because the player's id is known only from the row it
            // returns.
            call.S.Tokens.Remember(player.id, hash);
            return ApiResults.Json(ToAppInit(player, token));
        });

        api.Post(ApiOperations.GetPlayerData, async call =>
        {
            var id = await call.PlayerAsync().ConfigureAwait(false);
            var balances = await call.S.Store.GetBalancesAsync(id).ConfigureAwait(false);
            return ApiResults.Json(new GameDataResponse { g = balances.WireGems, k = balances.WireKeys });
        });

        api.Post(ApiOperations.UpdatePlayerInfo, async call =>
        {
            var id = await call.PlayerAsync().ConfigureAwait(false);
            var socialId = call.Fields.Text(ApiFields.SocialId, 128, allowEmpty: false);
            var name = call.Fields.Text(ApiFields.Name);
            var email = call.Fields.Text(ApiFields.Email);
            var code = call.Fields.OptionalText(ApiFields.LinkCode, 32);
            var token = TokenGuard.NewToken();
            var hash = TokenGuard.Hash(token);
            // Only a request that carries a code uses up an attempt, and it does so before the
            // store compares anything, which bounds how fast one player can guess codes.
            if (!string.IsNullOrWhiteSpace(code) && !call.S.LinkAttempts.TryTake(id, out var wait))
            {
                call.Context.Response.Headers.RetryAfter = ((int)wait.TotalSeconds).ToString(System.Globalization.CultureInfo.InvariantCulture);
                return ApiResults.Refused(StatusCodes.Status429TooManyRequests, "too many link codes tried; try again in a minute");
            }

            // The issued code was hashed in capitals without separators, so the typed one is
            // normalized before hashing: "abcd-efgh 23" becomes "ABCDEFGH23". Hashing the raw text
            // would make such a code fail. A blank code becomes null, meaning no proof was
            // offered.
            var codeHash = string.IsNullOrWhiteSpace(code) ? null : TokenGuard.Hash(LinkCodes.Normalize(code));
            var link = await call.S.Store.LinkSocialLoginAsync(new SocialLink(id, socialId, name, email, hash, codeHash), call.S.Now).ConfigureAwait(false);
            if (link.Refusal is { } refusal)
            {
                // The account of that social login stays its owner's: nothing was changed.
                return ApiResults.Refused(StatusCodes.Status409Conflict, refusal);
            }

            // Without a refusal the store is relied on to return a player.
            var player = link.Player!;
            // A different id means the social login already had an account and this device now
            // moves to it. The token the device sent belongs to the old id, so it needs the new
            // one.
            if (player.id != id)
            {
                // A proven link: the owner's earlier secret was retired in the same transaction.
                call.S.Tokens.Remember(player.id, hash);
                return ApiResults.Json(ToAppInit(player, token));
            }

            // Same player: the secret it already holds stays valid.
            return ApiResults.Json(ToAppInit(player, call.Token ?? ""));
        });

        api.Post(ApiOperations.IssueLinkCode, async call =>
        {
            var id = await call.PlayerAsync().ConfigureAwait(false);
            var code = LinkCodes.NewCode();
            // The store gets only the hash, so the plain code can be shown only in this reply. The
            // store also applies the lifetime and the hourly cap, and false is answered as the cap
            // being reached.
            var issued = await call.S.Store.IssueLinkCodeAsync(id, TokenGuard.Hash(code), call.S.Now, LinkCodes.Lifetime, LinkCodes.PerHour).ConfigureAwait(false);
            if (!issued)
            {
                // The store says only yes or no, so the wait is given as a full hour, not worked
                // out.
                call.Context.Response.Headers.RetryAfter = "3600";
                return ApiResults.Refused(StatusCodes.Status429TooManyRequests, $"at most {LinkCodes.PerHour} link codes an hour");
            }

            return ApiResults.Json(new LinkCodeAnswer { status = "success", code = code, expires_in = (int)LinkCodes.Lifetime.TotalSeconds });
        });

        api.Post(ApiOperations.UpdatePlayerData, async call =>
        {
            var id = await call.PlayerAsync().ConfigureAwait(false);
            var pairs = new List<KeyValuePair<string, string>>();
            // Pairs are numbered from 0 and reading stops at the first name that is absent or
            // empty: with names 0, 1 and 3 sent, two pairs are read. A request with the full
            // number of pairs also asks Has about the next index, so the catalogue must list that
            // name too, or the reader throws.
            for (var i = 0; call.Fields.Has(ApiOperations.PlayerDataFieldName(i)); i++)
            {
                if (i >= ApiOperations.MaxPlayerDataPairs)
                {
                    throw RefusedException.BadForm($"at most {ApiOperations.MaxPlayerDataPairs} pairs");
                }

                var name = call.Fields.Text(ApiOperations.PlayerDataFieldName(i), 64, allowEmpty: false);
                // The value must be sent with its name but may be empty.
                var value = call.Fields.Text(ApiOperations.PlayerDataValueName(i), call.S.Options.MaxValueChars);
                pairs.Add(new(name, value));
            }

            // Runs after the whole list has been read, so a bad pair at the end leaves the earlier
            // ones unwritten.
            await call.S.Store.SetPlayerFieldsAsync(id, pairs).ConfigureAwait(false);
            return ApiResults.Success;
        });

        api.Post(ApiOperations.UploadPhotos, async call =>
        {
            var id = await call.PlayerAsync(ApiFields.Pid).ConfigureAwait(false);
            var files = (await ApiCall.ReadFormAsync(call.Context).ConfigureAwait(false)).Files;
            var parts = new Dictionary<string, IFormFile>();
            foreach (var name in new[] { ApiFields.OriginalPicture, ApiFields.CroppedPicture, ApiFields.SmallPicture })
            {
                // All three pictures must be there before any is stored.
                parts[name] = files.GetFile(name) ?? throw RefusedException.BadForm($"missing picture \"{name}\"");
            }

            // Decoding stops when the caller goes away or the server is stopping.
            var stopping = call.Context.RequestServices.GetRequiredService<IHostApplicationLifetime>().ApplicationStopping;
            using var cancel = CancellationTokenSource.CreateLinkedTokenSource(call.Context.RequestAborted, stopping);
            await call.S.Pictures.StoreAsync(id, parts[ApiFields.OriginalPicture], parts[ApiFields.CroppedPicture], parts[ApiFields.SmallPicture], cancel.Token).ConfigureAwait(false);
            // Comes after the files are stored, so a failed or cancelled upload does not touch the
            // player's record.
            await call.S.Store.SetProfilePictureAsync(id, call.S.Now).ConfigureAwait(false);
            return ApiResults.Success;
        });
    }

    /// <summary>
    /// The token is a separate argument because callers differ: registration and a move to another
    /// account pass a new one, while a link that keeps the same player passes back the one it sent.
    /// </summary>
    internal static AppInit ToAppInit(PlayerRow p, string token) => new()
    {
        status = "success",
        id = (int)p.id,
        gems = CurrencyLimits.ToWire(p.gems),
        keys = CurrencyLimits.ToWire(p.keys),
        code = p.invite_code,
        tester = p.tester != 0,
        f_id = p.f_id,
        name = p.name,
        bio = p.bio,
        cover = (int)p.cover,
        country = p.country,
        token = token,
    };

    /// <summary>
    /// Ten draws from 32 characters give 2^50 possible codes, about 1.1 quadrillion.
    /// </summary>
    private static string NewInviteCode() => RandomNumberGenerator.GetString(InviteAlphabet, 10);
}
