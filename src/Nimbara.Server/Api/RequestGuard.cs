using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Logging;
using Nimbara.APIData;

namespace Nimbara.Server.Api;

/// <summary>
/// Bounds every request body and turns refusals into clear answers: a refused or malformed request gets its 4xx
/// with a message, never a 500; an unexpected fault is logged and answered 500 without detail.
/// </summary>
internal sealed class RequestGuard(RequestDelegate next, ServerOptions options, ILogger<RequestGuard> log)
{
    private static readonly string PhotoPath = ApiRoutes.ApiPath + ApiOperations.UploadPhotos.Path;

    public async Task InvokeAsync(HttpContext context)
    {
        if (context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit)
        {
            limit.MaxRequestBodySize = context.Request.Path.Equals(PhotoPath, StringComparison.Ordinal)
                ? 3L * options.MaxPhotoBytes + 64 * 1024
                : options.MaxFormBytes;
        }

        try
        {
            await next(context).ConfigureAwait(false);
        }
        catch (RefusedException e)
        {
            await RefuseAsync(context, e.StatusCode, e.Message).ConfigureAwait(false);
        }
        catch (BadHttpRequestException e)
        {
            await RefuseAsync(context, e.StatusCode, e.StatusCode == StatusCodes.Status413PayloadTooLarge ? "the request body is too large" : "malformed request: " + e.Message).ConfigureAwait(false);
        }
        catch (InvalidDataException e)
        {
            // The form reader's own limits (field count, value length, multipart sections).
            await RefuseAsync(context, StatusCodes.Status400BadRequest, "malformed form: " + e.Message).ConfigureAwait(false);
        }
        catch (Exception) when (context.RequestAborted.IsCancellationRequested)
        {
            // The caller went away mid-request; there is no one to answer.
        }
        catch (Exception e)
        {
            log.LogError(e, "Request {Method} {Path} failed", context.Request.Method, context.Request.Path.Value);
            await RefuseAsync(context, StatusCodes.Status500InternalServerError, "server error").ConfigureAwait(false);
        }
    }

    private async Task RefuseAsync(HttpContext context, int status, string message)
    {
        if (status != StatusCodes.Status401Unauthorized)
        {
            log.LogInformation("Refused {Method} {Path}: {Status} {Message}", context.Request.Method, context.Request.Path.Value, status, message);
        }

        if (context.Response.HasStarted)
        {
            return;
        }

        context.Response.Clear();
        context.Response.StatusCode = status;
        if (status == StatusCodes.Status503ServiceUnavailable)
        {
            // Busy, not broken: the same request may be sent again shortly.
            context.Response.Headers.RetryAfter = "2";
        }

        await context.Response.WriteAsJsonAsync(new StatusAnswer { status = "error", message = message }, WireJson.Options).ConfigureAwait(false);
    }
}
