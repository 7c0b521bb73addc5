/*
 * Handles two requests that change a player's gems and keys: a report of a change made in the
 * game, and a claim for an invitation reward. A report passes the field checks, the rate limiter
 * and the report rules before the store applies it, and the first to object ends the request. The
 * ledger's outcome carries the balances, which go into the reply whether the change was applied or
 * refused. A claim finds its player by invitation code, takes the reward from the server's options
 * and leaves the payment to the store.
 */
using Nimbara.APIData;
using Nimbara.Server.Ledger;
using Nimbara.Server.Storage;

namespace Nimbara.Server.Api.Endpoints;

/// <summary>Currency reports and invitation claims: the only ways the game moves a balance.</summary>
internal static class CurrencyEndpoints
{
    public static void Map(RouteGroupBuilder api)
    {
        api.Post(ApiOperations.UpdateAmounts, async call =>
        {
            var id = await call.PlayerAsync().ConfigureAwait(false);
            var f = call.Fields;
            // The value is dropped, but the read still refuses a request whose field is missing or
            // longer than 128 characters.
            f.Text(ApiFields.DeviceId, 128);
            f.Int(ApiFields.Gems); // the game's mirror after its local change; the server keeps its own
            f.Int(ApiFields.Keys);
            var source = f.Text(ApiFields.Source, 128, allowEmpty: false);
            var type = f.Enum<ShopType>(ApiFields.CurrencyType);
            var amount = f.Int(ApiFields.Amount);
            // Has counts an empty field as absent, so a report in one currency gives null here and
            // 0 for the second amount.
            ShopType? type2 = f.Has(ApiFields.CurrencyType2) ? f.Enum<ShopType>(ApiFields.CurrencyType2) : null;
            var amount2 = f.OptionalInt(ApiFields.Amount2) ?? 0;
            var txnText = f.Text(ApiFields.TransactionId, 64, allowEmpty: false);
            if (!Guid.TryParse(txnText, out var txn))
            {
                throw RefusedException.BadForm($"field \"{ApiFields.TransactionId}\" must be a GUID");
            }

            // Taken after the fields are read, so a malformed report costs nothing, while one the
            // rules refuse below does. The wait is already rounded up to whole seconds: at 30 a
            // minute, a bucket holding 0.25 needs 1.5 seconds and reports 2.
            if (!call.S.CurrencyReports.TryTake(id, out var wait))
            {
                // Not final: the game keeps the report and sends it again later.
                call.Context.Response.Headers.RetryAfter = ((int)wait.TotalSeconds).ToString(System.Globalization.CultureInfo.InvariantCulture);
                return ApiResults.Refused(StatusCodes.Status429TooManyRequests, "too many currency reports; try again shortly");
            }

            // Only grants need the documents the rules read; spending is checked by sign and balance alone.
            var grants = Ledger.GrantRules.Find(source) is null ? GrantSettings.None : call.S.Grants.Current;
            if (CurrencyReportRules.Check(source, type, amount, type2, amount2, call.S.Options.MaxTransactionAmount, grants) is { } fault)
            {
                var held = await call.S.Store.GetBalancesAsync(id).ConfigureAwait(false);
                return ApiResults.Json(new AmountRefusal { message = fault, g = held.WireGems, k = held.WireKeys }, StatusCodes.Status400BadRequest);
            }

            var rule = CurrencyReportRules.Frequency(source, grants, call.S.Now);
            // Guid.TryParse accepts several spellings, so the id is passed on in the one "D" form;
            // the paid answer handler looks for the spend in that same form. A repeated
            // transaction is answered like an applied one, so a re-sent report ends in success.
            var outcome = await call.S.Store.ApplyAsync(new CurrencyChange(id, txn.ToString("D"), source, type, amount, amount2, rule), call.S.Now).ConfigureAwait(false);
            var b = outcome.Balances;
            // Every refusal carries the balances the server holds, so the game can put its mirror right.
            return outcome.Result switch
            {
                LedgerResult.Applied or LedgerResult.Repeated => ApiResults.Json(new GameDataResponse { g = b.WireGems, k = b.WireKeys }),
                LedgerResult.Overdraft => Refusal("not enough currency for this change", b),
                LedgerResult.ForeignTransaction => Refusal("this transaction id belongs to another player", b),
                _ => Refusal(outcome.Reason ?? "refused", b),
            };
        });

        api.Post(ApiOperations.ClaimInvite, async call =>
        {
            var code = call.Fields.Text(ApiFields.InviteCode, 32, allowEmpty: false);
            // Only the exact text "1" selects a claim; an absent field or "0" does not count.
            var claims = ApiOperations.InviteClaims.Where(c => call.Fields.OptionalText(c, 8) == "1").ToList();
            if (claims.Count != 1)
            {
                throw RefusedException.BadForm($"exactly one of {string.Join(", ", ApiOperations.InviteClaims.Select(c => $"\"{c}\""))} must be \"1\"");
            }

            // The claim names its player by the invitation code, so the token checked is the code owner's.
            var owner = await call.S.Store.FindByInviteCodeAsync(code).ConfigureAwait(false) ?? throw RefusedException.Unauthorized();
            await call.S.Tokens.RequireAsync(owner.id, call.Token).ConfigureAwait(false);
            var o = call.S.Options;
            // The last arm takes whatever the first two do not name, so a claim added to
            // InviteClaims without its own arm would pay the third-login reward.
            var reward = claims[0] switch { ApiFields.InvitedFriendRegistered => o.InviteRegisterReward, ApiFields.InvitedFriendReadChapter => o.InviteChapterReward, _ => o.InviteLogin3Reward };
            var result = await call.S.Store.ClaimInviteAsync(owner.id, claims[0], reward, call.S.Now).ConfigureAwait(false);
            if (result == InviteResult.BeyondMaximum)
            {
                return ApiResults.Refused(StatusCodes.Status409Conflict, $"a balance may not pass {CurrencyLimits.MaxBalance}");
            }

            return result == InviteResult.Granted
                ? ApiResults.Success
                : ApiResults.Refused(StatusCodes.Status409Conflict, "no invited friend who has read a chapter is left to pay this reward");
        });
    }

    private static IResult Refusal(string message, Balances b) =>
        ApiResults.Json(new AmountRefusal { message = message, g = b.WireGems, k = b.WireKeys }, StatusCodes.Status409Conflict);
}
