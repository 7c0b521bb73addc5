namespace Nimbara.APIData;

public enum ApiMethod
{
    GET,
    POST,
}

/// <summary>How an operation's answer body is read.</summary>
public enum AnswerForm
{
    /// <summary>A JSON object of the operation's answer record.</summary>
    Json,

    /// <summary>A bare JSON array (the settings list), wrapped by the reader.</summary>
    JsonArray,

    /// <summary>Plain text (a number, or keys joined by ",").</summary>
    Text,
}

/// <summary>One form or query field; optional fields are sent only when the caller has a value for them.</summary>
public sealed record ApiField(string Name, bool Optional = false);

/// <summary>
/// One backend operation: its path after the API root, its method, its fields in wire order ("app" is not listed: it
/// always comes last), the record its answer is read into, and whether it names a player and so must carry the
/// player's token.
/// </summary>
public sealed record ApiOperation(
    string Name,
    string Path,
    ApiMethod Method,
    IReadOnlyList<ApiField> Fields,
    Type? Answer,
    AnswerForm Form = AnswerForm.Json,
    bool NamesPlayer = true)
{
    public IEnumerable<string> FieldNames => Fields.Select(f => f.Name);
}
