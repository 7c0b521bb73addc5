using Nimbara.APIData;

namespace Nimbara.Server.Api;

internal static class ApiEndpointExtensions
{
    /// <summary>Maps a POST operation of the catalogue; its form is read (within the size limit) before the handler runs.</summary>
    public static void Post(this RouteGroupBuilder group, ApiOperation operation, Func<ApiCall, Task<IResult>> handler) =>
        group.MapPost(operation.Path, async (HttpContext context, ApiServices services) =>
        {
            var call = await ApiCall.FromFormAsync(operation, context, services).ConfigureAwait(false);
            return await handler(call).ConfigureAwait(false);
        });

    public static void Get(this RouteGroupBuilder group, ApiOperation operation, Func<ApiCall, Task<IResult>> handler) =>
        group.MapGet(operation.Path, (HttpContext context, ApiServices services) => handler(ApiCall.FromQuery(operation, context, services)));
}
