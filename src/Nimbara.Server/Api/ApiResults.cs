/*
 * Builds the answers handlers return: objects and statuses go through Json, which applies the
 * shared WireJson options and UTF-8 content type, while Text sends a bare string.
 */
using Nimbara.APIData;

namespace Nimbara.Server.Api;

internal static class ApiResults
{
    public static readonly IResult Success = Json(new StatusAnswer { status = "success" });

    public static IResult Json<T>(T value, int statusCode = StatusCodes.Status200OK) =>
        Results.Json(value, WireJson.Options, "application/json; charset=utf-8", statusCode);

    public static IResult Text(string text) => Results.Text(text, "text/plain; charset=utf-8");

    public static IResult Refused(int statusCode, string message) => Json(new StatusAnswer { status = "error", message = message }, statusCode);
}
