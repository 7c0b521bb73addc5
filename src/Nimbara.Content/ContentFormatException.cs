using System.Text;

namespace Nimbara;

/// <summary>
/// A story or episode document that cannot be read as written. Carries where in the document the fault sits
/// (a JSON path such as <c>$.allSceneData[2].allDMQs[0].DecisionQuestion</c>), built up as the exception passes
/// out of each nested reader, so the happy path pays nothing for it.
/// </summary>
public sealed class ContentFormatException : Exception
{
    private readonly List<string> _segments = [];

    public ContentFormatException(string reason) : base(reason) => Reason = reason;

    /// <summary>What is wrong, without the location.</summary>
    public string Reason { get; }

    /// <summary>The document's name (for example "s1/Story.txt"); set by the document reader.</summary>
    public string? Document { get; set; }

    /// <summary>The identifier of the decision being read when the fault was met, when there was one.</summary>
    public string? Decision { get; set; }

    /// <summary>The JSON path of the faulty value, "$" for the document's root.</summary>
    public string Path
    {
        get
        {
            var sb = new StringBuilder("$");
            for (var i = _segments.Count - 1; i >= 0; i--) sb.Append(_segments[i]);
            return sb.ToString();
        }
    }

    /// <summary>The whole report: document, path, decision and reason.</summary>
    public override string Message
    {
        get
        {
            var sb = new StringBuilder();
            if (Document is not null) sb.Append(Document).Append(": ");
            sb.Append(Path);
            if (!string.IsNullOrEmpty(Decision)) sb.Append(" (decision \"").Append(Decision).Append("\")");
            sb.Append(": ").Append(Reason);
            return sb.ToString();
        }
    }

    /// <summary>Records that the fault lies under <paramref name="key"/> of the enclosing object.</summary>
    public ContentFormatException InKey(string key)
    {
        _segments.Add(KeySegment(key));
        return this;
    }

    /// <summary>Records that the fault lies in element <paramref name="index"/> of the enclosing list.</summary>
    public ContentFormatException InElement(int index)
    {
        _segments.Add("[" + index + "]");
        return this;
    }

    /// <summary>How a key is written in a JSON path: ".name", or "['odd name']" when it is not a plain word.</summary>
    public static string KeySegment(string key) => IsPlainKey(key) ? "." + key : "['" + key.Replace("'", "\\'") + "']";

    private static bool IsPlainKey(string key)
    {
        if (key.Length == 0) return false;
        foreach (var c in key) if (!char.IsLetterOrDigit(c) && c != '_') return false;
        return true;
    }
}
