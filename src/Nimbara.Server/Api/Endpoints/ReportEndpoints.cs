using Nimbara.APIData;

namespace Nimbara.Server.Api.Endpoints;

/// <summary>What the game reports for the operators: events, event counts, onboarding answers, loading times.</summary>
internal static class ReportEndpoints
{
    public static void Map(RouteGroupBuilder api)
    {
        api.Post(ApiOperations.LogEvent, async call =>
        {
            var id = await call.PlayerAsync().ConfigureAwait(false);
            var key = call.Fields.Text(ApiFields.EventKey, 128, allowEmpty: false);
            // The game's error log travels as one value and grows while it cannot be sent; refusing a long one would
            // keep it growing, so it is kept cut to the limit instead (the body limit still bounds the request).
            var value = call.Fields.Text(ApiFields.EventValue, int.MaxValue);
            if (value.Length > call.S.Options.MaxBlobChars)
            {
                value = value[..call.S.Options.MaxBlobChars];
            }

            await call.S.Store.LogEventAsync(id, key, value, call.S.Now).ConfigureAwait(false);
            return ApiResults.Success;
        });

        api.Post(ApiOperations.SendEventCounts, async call =>
        {
            var id = await call.PlayerAsync().ConfigureAwait(false);
            var data = call.Fields.Text(ApiFields.EventCounts, call.S.Options.MaxBlobChars, allowEmpty: false);
            // The batch travels as the counts record; a bare array of counters is read as well.
            var counts = data.TrimStart().StartsWith('[')
                ? WireJson.TryDeserialize<List<EventCount>>(data)
                : WireJson.TryDeserialize<AllEventsCount>(data)?.counts;
            if (counts is null || counts.Any(c => c is null || string.IsNullOrEmpty(c.key) || c.key.Length > 128))
            {
                throw RefusedException.BadForm($"field \"{ApiFields.EventCounts}\" must be the JSON of the event counts");
            }

            await call.S.Store.AddEventCountsAsync(id, counts).ConfigureAwait(false);
            return ApiResults.Success;
        });

        api.Post(ApiOperations.UpdateOnBoarding, async call =>
        {
            var id = await call.PlayerAsync(ApiFields.Pid).ConfigureAwait(false);
            var type = call.Fields.Enum<OnBoardingType>(ApiFields.OnboardingType);
            var value = call.Fields.Text(ApiFields.OnboardingValue, call.S.Options.MaxValueChars);
            await call.S.Store.AddOnboardingAsync(id, type.ToString(), value, call.S.Now).ConfigureAwait(false);
            if (type != OnBoardingType.rew)
            {
                return ApiResults.Success;
            }

            // Collecting the reward popup's gift is what pays it, here on the server and once.
            var paid = await Ledger.OnboardingReward.GrantAsync(call.S.Store, id, call.S.Now).ConfigureAwait(false);
            return ApiResults.Json(new StatusAnswer { status = "success", message = paid });
        });

        api.Post(ApiOperations.LogLoadingTime, async call =>
        {
            var id = await call.PlayerAsync().ConfigureAwait(false);
            var f = call.Fields;
            var type = f.Enum<LoadingType>(ApiFields.LoadingKind);
            var story = f.Text(ApiFields.StoryId);
            var episode = f.Text(ApiFields.LoadingEpisode);
            var seconds = f.Real(ApiFields.LoadingSeconds);
            if (seconds < 0)
            {
                throw RefusedException.BadForm($"field \"{ApiFields.LoadingSeconds}\" must not be negative");
            }

            await call.S.Store.AddLoadingTimeAsync(id, type.ToString(), story, episode, seconds, call.S.Now).ConfigureAwait(false);
            return ApiResults.Success;
        });
    }
}
