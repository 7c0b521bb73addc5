/*
 * Gathers the findings of a validation run and turns them into an exit code and a text or JSON
 * form. Code inside the assembly adds findings and sets the two counts, then ValidateCommand
 * prints one form and returns the exit code. Nothing is cached: totals, exit code and output are
 * worked out from the list at each call, so read them only after the last check has run. Findings
 * print in the order they were added.
 */
using System.Text.Json;

namespace Nimbara.StoryKit.Validation;

/// <summary>What a validation run found, with its exit code and its two printed forms.</summary>
public sealed class ValidationReport
{
    private readonly List<Finding> _findings = [];

    /// <summary>
    /// A live view of the list, not a snapshot: later additions show through it.
    /// </summary>
    public IReadOnlyList<Finding> Findings => _findings;
    public int StoriesChecked { get; internal set; }
    public int EpisodesChecked { get; internal set; }
    public bool HasUnreadable => _findings.Any(f => f.Unreadable);

    /// <summary>0 when clean (warnings aside), 1 with findings, 2 when a document could not be read.</summary>
    public int ExitCode => HasUnreadable ? 2 : _findings.Any(f => !f.Warning) ? 1 : 0;

    internal void Add(Finding finding) => _findings.Add(finding);

    internal void AddRange(IEnumerable<Finding> findings) => _findings.AddRange(findings);

    public string ToText()
    {
        var lines = _findings.Select(f => f.ToString()).ToList();
        var unreadable = _findings.Count(f => f.Unreadable);
        var warnings = _findings.Count(f => f.Warning);
        // Unreadable documents that are not warnings count here too, so three findings, one a
        // warning and one unreadable, print as "2 findings, 1 warning, 1 unreadable document".
        var faults = _findings.Count - warnings;
        lines.Add($"{StoriesChecked} {Plural(StoriesChecked, "story", "stories")}, {EpisodesChecked} {Plural(EpisodesChecked, "episode", "episodes")} checked: " +
            (faults == 0 ? "no findings" : $"{faults} {Plural(faults, "finding", "findings")}") +
            (warnings > 0 ? $", {warnings} {Plural(warnings, "warning", "warnings")}" : "") +
            (unreadable > 0 ? $", {unreadable} unreadable {Plural(unreadable, "document", "documents")}" : ""));
        return string.Join(Environment.NewLine, lines) + Environment.NewLine;
    }

    public string ToJson()
    {
        using var stream = new MemoryStream();
        // The writer buffers, so its block must close and flush it before the stream's bytes are
        // taken below.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("stories", StoriesChecked);
            w.WriteNumber("episodes", EpisodesChecked);
            w.WriteNumber("exitCode", ExitCode);
            w.WriteStartArray("findings");
            foreach (var f in _findings)
            {
                w.WriteStartObject();
                w.WriteString("document", f.Document);
                // A finding without a line still gets the member, as null, so each entry has the
                // same shape.
                if (f.Line is { } l) w.WriteNumber("line", l); else w.WriteNull("line");
                w.WriteString("path", f.Path);
                w.WriteString("message", f.Message);
                w.WriteBoolean("unreadable", f.Unreadable);
                w.WriteBoolean("warning", f.Warning);
                w.WriteBoolean("stopsPlay", f.StopsPlay);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray()) + Environment.NewLine;
    }

    private static string Plural(int n, string one, string many) => n == 1 ? one : many;
}
