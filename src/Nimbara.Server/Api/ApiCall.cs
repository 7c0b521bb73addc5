using Nimbara.APIData;

namespace Nimbara.Server.Api;

/// <summary>One request to an operation: its fields, and the check that the player it names sent that player's token.</summary>
internal sealed class ApiCall(HttpContext context, ApiServices services, FormReader fields)
{
    public HttpContext Context { get; } = context;
    public ApiServices S { get; } = services;
    public FormReader Fields { get; } = fields;

    public static async Task<ApiCall> FromFormAsync(ApiOperation operation, HttpContext context, ApiServices services)
    {
        var request = context.Request;
        if (!request.HasFormContentType)
        {
            throw RefusedException.BadForm("expected a form body (application/x-www-form-urlencoded or multipart/form-data)");
        }

        var form = await ReadFormAsync(context).ConfigureAwait(false);
        return new ApiCall(context, services, new FormReader(operation, n => form[n], services.Options.MaxTextChars));
    }

    /// <summary>
    /// The request's form, read once (later calls get the same one). A body cut short or not a form of its declared
    /// type is the caller's fault and answered 400 with a short reason.
    /// </summary>
    public static async Task<IFormCollection> ReadFormAsync(HttpContext context)
    {
        try
        {
            return await context.Request.ReadFormAsync(context.RequestAborted).ConfigureAwait(false);
        }
        catch (Exception e) when (!context.RequestAborted.IsCancellationRequested && e is IOException or InvalidDataException or FormatException
                                      or ArgumentException or InvalidOperationException or System.Text.DecoderFallbackException)
        {
            throw e is BadHttpRequestException { StatusCode: StatusCodes.Status413PayloadTooLarge }
                ? new RefusedException(StatusCodes.Status413PayloadTooLarge, "the request body is too large")
                : RefusedException.BadForm("the form cannot be read: it is cut short or not the form its type says");
        }
    }

    public static ApiCall FromQuery(ApiOperation operation, HttpContext context, ApiServices services) =>
        new(context, services, new FormReader(operation, n => context.Request.Query[n], services.Options.MaxTextChars));

    /// <summary>The player named by <paramref name="field"/>, once its token has been checked (401 otherwise).</summary>
    public async Task<long> PlayerAsync(string field = ApiFields.PlayerId)
    {
        var id = Fields.Int(field);
        await S.Tokens.RequireAsync(id, Token).ConfigureAwait(false);
        return id;
    }

    public string? Token => Context.Request.Headers[ApiRoutes.TokenHeader].FirstOrDefault();
}
