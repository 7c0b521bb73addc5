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

/// <summary>
/// One form or query field; optional fields are sent only when the caller has a value for them. A numbered field
/// stands for its name followed by 0, 1, 2 …; numbered fields that follow each other travel as groups (the first
/// of each, then the second of each …), as many groups as the caller has.
/// </summary>
public sealed record ApiField(string Name, bool Optional = false, bool Numbered = false)
{
    /// <summary>Whether <paramref name="name"/> is this field (or, for a numbered field, one of its numbers).</summary>
    public bool Matches(string name) => Numbered
        ? name.Length > Name.Length && name.StartsWith(Name, StringComparison.Ordinal) && name.AsSpan(Name.Length).IndexOfAnyExceptInRange('0', '9') < 0
        : name == Name;
}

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

    /// <summary>Whether a field of this name belongs to the operation.</summary>
    public bool HasField(string name) => Fields.Any(f => f.Matches(name));

    /// <summary>
    /// Why the field names of a request, in the order sent, are not this operation's form, or null when they are:
    /// every field listed in its place, the optional ones present or not, numbered groups counted from 0, nothing
    /// else but a last "app".
    /// </summary>
    public string? FormFault(IReadOnlyList<string> names)
    {
        var count = names.Count > 0 && names[^1] == ApiRoutes.AppField ? names.Count - 1 : names.Count;
        var at = 0;
        for (var f = 0; f < Fields.Count; f++)
        {
            var field = Fields[f];
            if (field.Numbered)
            {
                var group = Fields.Skip(f).TakeWhile(g => g.Numbered).ToList();
                for (var n = 0; at < count && names[at] == group[0].Name + n; n++)
                {
                    foreach (var member in group)
                    {
                        if (at >= count || names[at] != member.Name + n) return $"{Path}: \"{member.Name}{n}\" is missing from its group";
                        at++;
                    }
                }

                f += group.Count - 1;
            }
            else if (at < count && names[at] == field.Name) at++;
            else if (!field.Optional) return $"{Path}: \"{field.Name}\" is missing or out of its place";
        }

        return at < count ? $"{Path}: \"{names[at]}\" is not a field of the operation, or out of its place" : null;
    }
}
