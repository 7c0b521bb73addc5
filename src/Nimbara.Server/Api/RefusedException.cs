namespace Nimbara.Server.Api;

/// <summary>A request the server will not carry out, with the status and the clear message its answer gives.</summary>
internal sealed class RefusedException(int statusCode, string message) : Exception(message)
{
    public int StatusCode { get; } = statusCode;

    public static RefusedException BadForm(string message) => new(StatusCodes.Status400BadRequest, message);

    public static RefusedException Unauthorized() => new(StatusCodes.Status401Unauthorized, "the player's token is missing or wrong");
}
