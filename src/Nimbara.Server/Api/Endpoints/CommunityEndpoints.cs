/*
 * Registers the POST operations for support messages, likes and comments on the route group given
 * to Map. Each handler gets an ApiCall whose form is already read, takes its fields from it, makes
 * one store call and wraps the outcome with ApiResults. Handlers that act for a player await
 * PlayerAsync before touching the store, so a refused token leaves nothing read or changed; the
 * story metadata and comment listings ask for no player.
 */
using Nimbara.APIData;

namespace Nimbara.Server.Api.Endpoints;

/// <summary>Support messages, likes and comments.</summary>
internal static class CommunityEndpoints
{
    public static void Map(RouteGroupBuilder api)
    {
        api.Post(ApiOperations.SendContactMessage, async call =>
        {
            var id = await call.PlayerAsync().ConfigureAwait(false);
            var story = call.Fields.Text(ApiFields.StoryId);
            var msg = call.Fields.Text(ApiFields.MessageText, call.S.Options.MaxMessageChars, allowEmpty: false);
            // Stored with fromPlayer true, which GetMyMessages hands back as myMsg to tell the
            // player's own messages from the others.
            await call.S.Store.AddMessageAsync(id, story, msg, fromPlayer: true, call.S.Now).ConfigureAwait(false);
            return ApiResults.Success;
        });

        api.Post(ApiOperations.GetMyMessages, async call =>
        {
            var id = await call.PlayerAsync().ConfigureAwait(false);
            var messages = await call.S.Store.GetMessagesAsync(id).ConfigureAwait(false);
            return ApiResults.Json(new PlayerMessages { messages = messages.Select(m => new Message { msg = m.Body, read = m.Read, myMsg = m.FromPlayer }).ToList() });
        });

        api.Post(ApiOperations.MarkMessagesRead, async call =>
        {
            // The inner await finishes first, so the token is checked before any message is
            // marked.
            await call.S.Store.MarkMessagesReadAsync(await call.PlayerAsync().ConfigureAwait(false)).ConfigureAwait(false);
            return ApiResults.Success;
        });

        api.Post(ApiOperations.FetchLikeStatus, async call =>
        {
            var id = await call.PlayerAsync().ConfigureAwait(false);
            // Answers plain text, "1" for liked and "0" for not, rather than a JSON object.
            return ApiResults.Text(await call.S.Store.GetLikeAsync(id, call.Fields.Text(ApiFields.ShortStoryId, allowEmpty: false)).ConfigureAwait(false) ? "1" : "0");
        });

        api.Post(ApiOperations.LikeStory, async call =>
        {
            var id = await call.PlayerAsync().ConfigureAwait(false);
            // The flag is passed on as the new state, so this one operation both sets and clears a
            // like.
            await call.S.Store.SetLikeAsync(id, call.Fields.Text(ApiFields.ShortStoryId, allowEmpty: false), call.Fields.Flag(ApiFields.Like)).ConfigureAwait(false);
            return ApiResults.Success;
        });

        api.Post(ApiOperations.FetchStoryMeta, async call =>
            ApiResults.Json(await call.S.Store.GetStoryMetaAsync(call.Fields.Text(ApiFields.ShortStoryId, allowEmpty: false)).ConfigureAwait(false)));

        api.Post(ApiOperations.FetchStoryLikesAndComments, async call =>
            ApiResults.Json(await call.S.Store.GetCommentsAsync(call.Fields.Text(ApiFields.ShortStoryId, allowEmpty: false), call.S.Options.RecentComments).ConfigureAwait(false)));

        // Same store call as FetchStoryLikesAndComments; only the limit differs, MaxComments here
        // and RecentComments there.
        api.Post(ApiOperations.LoadAllComments, async call =>
            ApiResults.Json(await call.S.Store.GetCommentsAsync(call.Fields.Text(ApiFields.ShortStoryId, allowEmpty: false), call.S.Options.MaxComments).ConfigureAwait(false)));

        api.Post(ApiOperations.AddComment, async call =>
        {
            var id = await call.PlayerAsync().ConfigureAwait(false);
            var story = call.Fields.Text(ApiFields.ShortStoryId, allowEmpty: false);
            var text = call.Fields.Text(ApiFields.Comment, call.S.Options.MaxCommentChars, allowEmpty: false);
            // Text such as "   " is not empty, so blank comments need this check of their own;
            // throwing here keeps them out of the store.
            if (string.IsNullOrWhiteSpace(text))
            {
                throw RefusedException.BadForm($"field \"{ApiFields.Comment}\" must not be blank");
            }

            await call.S.Store.AddCommentAsync(id, story, text, call.S.Now).ConfigureAwait(false);
            return ApiResults.Success;
        });
    }
}
