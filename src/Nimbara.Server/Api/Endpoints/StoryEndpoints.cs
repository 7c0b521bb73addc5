using Nimbara.APIData;
using Nimbara.Server.Content;
using Nimbara.Server.Storage;

namespace Nimbara.Server.Api.Endpoints;

/// <summary>Reading position, outfits, bought items, paid answers and unlocked chapters.</summary>
internal static class StoryEndpoints
{
    public static void Map(RouteGroupBuilder api)
    {
        api.Get(ApiOperations.GetStoryProgress, async call =>
        {
            var id = await call.PlayerAsync().ConfigureAwait(false);
            return ApiResults.Json(await call.S.Store.GetProgressAsync(id).ConfigureAwait(false));
        });

        api.Post(ApiOperations.UpdatePlayerProgress, async call =>
        {
            var id = await call.PlayerAsync().ConfigureAwait(false);
            var f = call.Fields;
            var report = new ProgressReport(
                id,
                f.Text("story_id", allowEmpty: false),
                f.Text("story_name"),
                NonNegative(f, "episode"),
                f.Text("episode_name"),
                NonNegative(f, "scene"),
                f.Text("scene_name"),
                NonNegative(f, "dialogue"),
                f.OptionalText("quiz", call.S.Options.MaxValueChars),
                f.OptionalText("ans", call.S.Options.MaxValueChars));
            await call.S.Store.SaveProgressAsync(report, call.S.Now).ConfigureAwait(false);
            return ApiResults.Success;
        });

        api.Post(ApiOperations.UpdateCharData, async call =>
        {
            var id = await call.PlayerAsync().ConfigureAwait(false);
            var f = call.Fields;
            await call.S.Store.SaveCharDataAsync(id, f.Text("story_id", allowEmpty: false), f.Text("body"), f.Text("hair"), f.Text("dress"), f.Text("access")).ConfigureAwait(false);
            return ApiResults.Success;
        });

        api.Post(ApiOperations.SaveDressingInfo, async call =>
        {
            var id = await call.PlayerAsync().ConfigureAwait(false);
            var f = call.Fields;
            var story = f.Text("story_id", allowEmpty: false);
            var marker = f.OptionalText("other_field", 8);
            if (marker is not null && marker != ApiOperations.WornOutfitMarker)
            {
                throw RefusedException.BadForm($"field \"other_field\" must be \"{ApiOperations.WornOutfitMarker}\" when present");
            }

            var settings = WireJson.TryDeserialize<CharacterSettings>(f.Text("dressing_info", call.S.Options.MaxValueChars, allowEmpty: false))
                           ?? throw RefusedException.BadForm("field \"dressing_info\" must be the JSON of a character's name and outfit");
            await call.S.Store.SaveOutfitAsync(id, story, marker ?? SqlGameStore.SavedOutfit, settings).ConfigureAwait(false);
            return ApiResults.Success;
        });

        api.Post(ApiOperations.SavePurchasedDressingItem, async call =>
        {
            var id = await call.PlayerAsync().ConfigureAwait(false);
            await call.S.Store.SavePurchasedItemAsync(id, call.Fields.Text("story_id", allowEmpty: false), call.Fields.Text("d_id", allowEmpty: false)).ConfigureAwait(false);
            return ApiResults.Success;
        });

        api.Post(ApiOperations.UnlockChapter, async call =>
        {
            var id = await call.PlayerAsync().ConfigureAwait(false);
            await call.S.Store.UnlockChapterAsync(id, call.Fields.Text("story_id", allowEmpty: false), call.Fields.Text("episode", allowEmpty: false), call.S.Now).ConfigureAwait(false);
            return ApiResults.Success;
        });

        api.Post(ApiOperations.SavePaidOption, async call =>
        {
            var id = await call.PlayerAsync().ConfigureAwait(false);
            var f = call.Fields;
            var story = f.Text("s_id", allowEmpty: false);
            var option = f.Text("o_id", allowEmpty: false);
            var episode = f.Text("e_id");
            var scene = f.Text("sc");
            if (!f.Has(ApiRoutes.TransactionIdField))
            {
                throw RefusedException.BadForm($"missing field \"{ApiRoutes.TransactionIdField}\": a paid answer is recorded only with the transaction id of the gem spend that paid for it");
            }

            if (!Guid.TryParse(f.Text(ApiRoutes.TransactionIdField, 64), out var txn))
            {
                throw RefusedException.BadForm($"field \"{ApiRoutes.TransactionIdField}\" must be a GUID");
            }

            var prices = call.Context.RequestServices.GetRequiredService<AnswerPrices>();
            if (prices.Find(story, episode, option, out var why) is not { } price)
            {
                return ApiResults.Refused(StatusCodes.Status422UnprocessableEntity, why);
            }

            var result = await call.S.Store.RecordPaidAnswerAsync(new PaidAnswerReport(id, story, option, episode, scene, txn.ToString("D")), price).ConfigureAwait(false);
            return result switch
            {
                PaidAnswerResult.Recorded => ApiResults.Success,
                // Perhaps not yet: the game re-sends its spend with the same id and asks again.
                PaidAnswerResult.NoSuchSpend => ApiResults.Refused(StatusCodes.Status409Conflict, "no gem spend with this transaction id is in the ledger"),
                PaidAnswerResult.OtherPlayersSpend => ApiResults.Refused(StatusCodes.Status422UnprocessableEntity, "the gem spend with this transaction id is another player's"),
                PaidAnswerResult.SpendDoesNotPay => ApiResults.Refused(StatusCodes.Status422UnprocessableEntity, $"the gem spend with this transaction id does not pay for this answer ({price.Reason}, {string.Join(" or ", price.Prices)} gems)"),
                _ => ApiResults.Refused(StatusCodes.Status422UnprocessableEntity, "the gem spend with this transaction id already paid for another answer"),
            };
        });

        api.Post(ApiOperations.GetPurchasedOptions, async call =>
        {
            var id = await call.PlayerAsync().ConfigureAwait(false);
            var options = await call.S.Store.GetPaidOptionsAsync(id, call.Fields.Text("s_id", allowEmpty: false), call.Fields.Text("e_id")).ConfigureAwait(false);
            return ApiResults.Text(string.Join(",", options));
        });
    }

    private static int NonNegative(FormReader f, string name)
    {
        var value = f.Int(name);
        return value >= 0 ? value : throw RefusedException.BadForm($"field \"{name}\" must not be negative");
    }
}
