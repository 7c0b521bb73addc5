/*
 * Saves and returns what a player has done in the stories: reading position, looks and outfits,
 * bought items, unlocked chapters and paid answers. Each handler resolves the player first, then
 * reads its fields, where a bad one ends the request before the store is called. Paid answers also
 * depend on the currency reports: the gem spend must already be in the ledger under the
 * transaction id sent here, and it must match a price found for the answer. The recorded answers
 * are read back by story and episode.
 */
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
            // Arguments are evaluated in order, so a request with several bad fields is refused
            // for the first of them. Question and answer may be left out and are then saved as
            // empty text.
            var position = new ReadingPosition(
                f.Text(ApiFields.StoryId, allowEmpty: false),
                f.Text(ApiFields.StoryName),
                NonNegative(f, ApiFields.Episode),
                f.Text(ApiFields.EpisodeName),
                NonNegative(f, ApiFields.Scene),
                f.Text(ApiFields.SceneName),
                NonNegative(f, ApiFields.Dialogue),
                f.OptionalText(ApiFields.Question, call.S.Options.MaxValueChars) ?? "",
                f.OptionalText(ApiFields.Answer, call.S.Options.MaxValueChars) ?? "");
            await call.S.Store.SaveProgressAsync(id, position, call.S.Now).ConfigureAwait(false);
            return ApiResults.Success;
        });

        api.Post(ApiOperations.UpdateCharData, async call =>
        {
            var id = await call.PlayerAsync().ConfigureAwait(false);
            var f = call.Fields;
            // Only the story id must have content; the four parts of the look must be sent but may
            // be empty.
            await call.S.Store.SaveCharDataAsync(id, f.Text(ApiFields.StoryId, allowEmpty: false), f.Text(ApiFields.Body), f.Text(ApiFields.Hair), f.Text(ApiFields.Dress), f.Text(ApiFields.Accessory)).ConfigureAwait(false);
            return ApiResults.Success;
        });

        api.Post(ApiOperations.SaveDressingInfo, async call =>
        {
            var id = await call.PlayerAsync().ConfigureAwait(false);
            var f = call.Fields;
            var story = f.Text(ApiFields.StoryId, allowEmpty: false);
            var marker = f.OptionalText(ApiFields.OtherField, 8);
            // A marker sent empty is not null, so it is compared as well; only leaving the field
            // out skips this check.
            if (marker is not null && marker != ApiOperations.WornOutfitMarker)
            {
                throw RefusedException.BadForm($"field \"{ApiFields.OtherField}\" must be \"{ApiOperations.WornOutfitMarker}\" when present");
            }

            // Text that gives no settings object is refused here, so the store is handed a
            // non-null one.
            var settings = WireJson.TryDeserialize<CharacterSettings>(f.Text(ApiFields.DressingInfo, call.S.Options.MaxValueChars, allowEmpty: false))
                           ?? throw RefusedException.BadForm($"field \"{ApiFields.DressingInfo}\" must be the JSON of a character's name and outfit");
            // Without a marker the outfit is stored as the saved one, and with it as the worn one.
            await call.S.Store.SaveOutfitAsync(id, story, marker ?? SqlGameStore.SavedOutfit, settings).ConfigureAwait(false);
            return ApiResults.Success;
        });

        api.Post(ApiOperations.SavePurchasedDressingItem, async call =>
        {
            var id = await call.PlayerAsync().ConfigureAwait(false);
            await call.S.Store.SavePurchasedItemAsync(id, call.Fields.Text(ApiFields.StoryId, allowEmpty: false), call.Fields.Text(ApiFields.DressingItemId, allowEmpty: false)).ConfigureAwait(false);
            return ApiResults.Success;
        });

        api.Post(ApiOperations.UnlockChapter, async call =>
        {
            var id = await call.PlayerAsync().ConfigureAwait(false);
            // The episode is read as text here, unlike the progress handler, which needs a whole
            // number from the same field; the store gets it exactly as sent.
            await call.S.Store.UnlockChapterAsync(id, call.Fields.Text(ApiFields.StoryId, allowEmpty: false), call.Fields.Text(ApiFields.Episode, allowEmpty: false), call.S.Now).ConfigureAwait(false);
            return ApiResults.Success;
        });

        api.Post(ApiOperations.SavePaidOption, async call =>
        {
            var id = await call.PlayerAsync().ConfigureAwait(false);
            var f = call.Fields;
            var story = f.Text(ApiFields.ShortStoryId, allowEmpty: false);
            var option = f.Text(ApiFields.OptionId, allowEmpty: false);
            var episode = f.Text(ApiFields.EpisodeNumber);
            var scene = f.Text(ApiFields.SceneNumber);
            // Has is false for an empty field too, so leaving the id out and sending it blank both
            // get this fuller message and not the GUID one below.
            if (!f.Has(ApiFields.TransactionId))
            {
                throw RefusedException.BadForm($"missing field \"{ApiFields.TransactionId}\": a paid answer is recorded only with the transaction id of the gem spend that paid for it");
            }

            if (!Guid.TryParse(f.Text(ApiFields.TransactionId, 64), out var txn))
            {
                throw RefusedException.BadForm($"field \"{ApiFields.TransactionId}\" must be a GUID");
            }

            var prices = call.Context.RequestServices.GetRequiredService<AnswerPrices>();
            // The price is looked up before the ledger is asked, so an answer without one is
            // refused with the reason and no spend is tied to it.
            if (prices.Find(story, episode, option, out var why) is not { } price)
            {
                return ApiResults.Refused(StatusCodes.Status422UnprocessableEntity, why);
            }

            // The "D" form is the one the currency report handler passes to the ledger. An id sent
            // in capitals or braces therefore still finds its spend; passing the raw text could
            // miss it.
            var result = await call.S.Store.RecordPaidAnswerAsync(new PaidAnswerReport(id, story, option, episode, scene, txn.ToString("D")), price).ConfigureAwait(false);
            // Status 409 marks the one refusal that sending the spend again can cure; the others
            // are 422, since the same request would meet the same spend. The last arm also catches
            // any result not named above it, so a new one needs its own arm to get a fitting
            // message.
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
            // Reads the same two fields that the paid answer handler records, so the game must
            // send the same story id and episode text in both requests. The episode must be sent
            // but may be empty.
            var options = await call.S.Store.GetPaidOptionsAsync(id, call.Fields.Text(ApiFields.ShortStoryId, allowEmpty: false), call.Fields.Text(ApiFields.EpisodeNumber)).ConfigureAwait(false);
            // The ids go out as plain text, such as "a1,a2", and a player with none gets an empty
            // string.
            return ApiResults.Text(string.Join(",", options));
        });
    }

    /// <summary>
    /// Int accepts a leading minus sign, so "-1" parses and is refused here, while "1.5" or an
    /// empty field is already refused by Int. Zero is allowed.
    /// </summary>
    private static int NonNegative(FormReader f, string name)
    {
        var value = f.Int(name);
        return value >= 0 ? value : throw RefusedException.BadForm($"field \"{name}\" must not be negative");
    }
}
