namespace Nimbara.Engine.Platform;

/// <summary>How a web request ended, with the names the game reports in its failure texts.</summary>
public enum HttpOutcome
{
    Success,
    /// <summary>No connection could be made, or it broke off.</summary>
    ConnectionError,
    /// <summary>The server answered with an HTTP status of 400 or above.</summary>
    ProtocolError,
    /// <summary>The answer arrived but could not be read.</summary>
    DataProcessingError,
}

/// <summary>One part of a multipart form: a text field when <see cref="Bytes"/> is null, otherwise a file part.</summary>
public sealed record MultipartPart(string Name, string? Text = null, byte[]? Bytes = null, string? FileName = null, string ContentType = "image/jpeg");

public sealed record HttpRequest
{
    public required string Method { get; init; } // "GET" or "POST"
    public required string Url { get; init; }
    /// <summary>Form fields of a URL-encoded POST, sent in this order.</summary>
    public IReadOnlyList<KeyValuePair<string, string>>? Form { get; init; }
    /// <summary>Parts of a multipart POST; when set, <see cref="Form"/> is ignored.</summary>
    public IReadOnlyList<MultipartPart>? Multipart { get; init; }
    /// <summary>Headers the host adds (for example the player's token); the game sets none of its own otherwise.</summary>
    public IReadOnlyList<KeyValuePair<string, string>>? Headers { get; init; }

    public static HttpRequest Get(string url) => new() { Method = "GET", Url = url };
    public static HttpRequest Post(string url, IReadOnlyList<KeyValuePair<string, string>> form) => new() { Method = "POST", Url = url, Form = form };
}

public sealed record HttpResponse(HttpOutcome Outcome, int StatusCode, string Text, byte[] Bytes)
{
    public bool IsSuccess => Outcome == HttpOutcome.Success;
    public static HttpResponse Failure(HttpOutcome outcome, int status = 0) => new(outcome, status, "", []);
}

/// <summary>
/// The platform's web client. <see cref="Send"/> never blocks and never throws: the completion is always called
/// exactly once, on the frame loop.
/// </summary>
public interface IHttpClient
{
    /// <summary>False when the device reports that it has no network at all.</summary>
    bool IsNetworkReachable { get; }

    void Send(HttpRequest request, Action<HttpResponse> onDone);
}
