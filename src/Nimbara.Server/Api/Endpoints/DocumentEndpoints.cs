using System.Globalization;
using Nimbara.APIData;

namespace Nimbara.Server.Api.Endpoints;

/// <summary>The GET operations: documents an operator edits in the content folder, and the server clock.</summary>
internal static class DocumentEndpoints
{
    public static void Map(RouteGroupBuilder api)
    {
        foreach (var operation in new[] { ApiOperations.GetAllSettings, ApiOperations.GetLocalNotifications, ApiOperations.LoadDisclaimer, ApiOperations.GetStorySettings })
        {
            api.Get(operation, call => Task.FromResult(Document(call, operation)));
        }

        api.Get(ApiOperations.GetLists, async call =>
        {
            // The lists are the same for everyone; a named player must still be the one asking.
            if (call.Fields.OptionalInt(ApiFields.ListsPlayerId) is { } id and not 0)
            {
                await call.S.Tokens.RequireAsync(id, call.Token).ConfigureAwait(false);
            }

            return Document(call, ApiOperations.GetLists);
        });

        api.Get(ApiOperations.GetServerTime, call => Task.FromResult(ApiResults.Json(new ServerTime
        {
            dateTime = call.S.Now.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture),
        })));
    }

    private static IResult Document(ApiCall call, ApiOperation operation)
    {
        var text = call.S.Documents.Read(operation.Path);
        return text is null
            ? ApiResults.Refused(StatusCodes.Status404NotFound, $"the document \"{operation.Path}\" is not published")
            : Results.Text(text, "application/json; charset=utf-8");
    }
}
