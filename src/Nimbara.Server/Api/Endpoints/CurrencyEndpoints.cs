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
            f.Text("uiid", 128);
            f.Int("gems"); // the game's mirror after its local change; the server keeps its own
            f.Int("keys");
            var source = f.Text("source", 128, allowEmpty: false);
            var type = f.Enum<ShopType>("type");
            var amount = f.Int("amount");
            ShopType? type2 = f.Has("type2") ? f.Enum<ShopType>("type2") : null;
            var amount2 = f.OptionalInt("amount2") ?? 0;
            var txnText = f.Text(ApiRoutes.TransactionIdField, 64, allowEmpty: false);
            if (!Guid.TryParse(txnText, out var txn))
            {
                throw RefusedException.BadForm($"field \"{ApiRoutes.TransactionIdField}\" must be a GUID");
            }

            if (CurrencyReportRules.Check(source, type, amount, type2, amount2, call.S.Options.MaxTransactionAmount) is { } fault)
            {
                var held = await call.S.Store.GetBalancesAsync(id).ConfigureAwait(false);
                return ApiResults.Json(new AmountRefusal { message = fault, g = held.Gems, k = held.Keys }, StatusCodes.Status400BadRequest);
            }

            var outcome = await call.S.Store.ApplyAsync(new CurrencyChange(id, txn.ToString("D"), source, type, amount, amount2), call.S.Now).ConfigureAwait(false);
            var b = outcome.Balances;
            return outcome.Result switch
            {
                LedgerResult.Applied or LedgerResult.Repeated => ApiResults.Json(new GameDataResponse { g = b.Gems, k = b.Keys }),
                LedgerResult.Overdraft => ApiResults.Json(new AmountRefusal { message = "not enough currency for this change", g = b.Gems, k = b.Keys }, StatusCodes.Status409Conflict),
                _ => ApiResults.Json(new AmountRefusal { message = "this transaction id belongs to another player", g = b.Gems, k = b.Keys }, StatusCodes.Status409Conflict),
            };
        });

        api.Post(ApiOperations.ClaimInvite, async call =>
        {
            var code = call.Fields.Text("invite_code", 32, allowEmpty: false);
            var claims = ApiOperations.InviteClaims.Where(c => call.Fields.OptionalText(c, 8) == "1").ToList();
            if (claims.Count != 1)
            {
                throw RefusedException.BadForm("exactly one of \"reg\", \"regchapter\" or \"login_3\" must be \"1\"");
            }

            // The claim names its player by the invitation code, so the token checked is the code owner's.
            var owner = await call.S.Store.FindByInviteCodeAsync(code).ConfigureAwait(false) ?? throw RefusedException.Unauthorized();
            await call.S.Tokens.RequireAsync(owner.id, call.Token).ConfigureAwait(false);
            var o = call.S.Options;
            var reward = claims[0] switch { "reg" => o.InviteRegisterReward, "regchapter" => o.InviteChapterReward, _ => o.InviteLogin3Reward };
            var result = await call.S.Store.ClaimInviteAsync(owner.id, claims[0], reward, call.S.Now).ConfigureAwait(false);
            return result == InviteResult.Granted
                ? ApiResults.Success
                : ApiResults.Refused(StatusCodes.Status409Conflict, "no invited friend qualifies for this reward");
        });
    }
}
