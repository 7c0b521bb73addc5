/*
 * Parses the arguments of the play verb into a PlayOptions record. Parse walks the array once,
 * collects arguments without a leading "--" as positionals, pairs each option with the argument
 * after it, and stops at the first problem. The result is either a record with a null error, or
 * null with a message that PlayCommand prints before it returns 2. Options may stand before,
 * between or after the two positionals.
 */
using System.Globalization;

namespace Nimbara.StoryKit.Play;

/// <summary>The options of <c>storykit play</c>.</summary>
public sealed record PlayOptions
{
    public required string ContentRoot { get; init; }
    public required string StoryId { get; init; }
    /// <summary>Answer positions taken in order by decisions and item choices; afterwards the first free answer.</summary>
    public IReadOnlyList<int> Answers { get; init; } = [];
    public string? Name { get; init; }
    public string? Language { get; init; }
    public int Gems { get; init; }
    /// <summary>
    /// Parse sets this from its own local, which repeats the same default, so the two numbers must
    /// be changed together.
    /// </summary>
    public int Limit { get; init; } = 10_000;

    /// <summary>Reads the command line; null with <paramref name="error"/> when it does not read.</summary>
    public static PlayOptions? Parse(string[] args, out string? error)
    {
        error = null;
        var positional = new List<string>();
        List<int> answers = [];
        string? name = null, language = null;
        int gems = 0, limit = 10_000;
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            if (!a.StartsWith("--", StringComparison.Ordinal)) { positional.Add(a); continue; }
            if (i + 1 >= args.Length) { error = $"{a} needs a value"; return null; }
            // The next argument is taken as the value even when it starts with "--": "--name
            // --gems 5" sets the name to "--gems" and leaves "5" as a positional.
            var value = args[++i];
            switch (a)
            {
                case "--answers":
                    // Empty parts are dropped, so "1,,2" gives 1 and 2.
                    foreach (var part in value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                    {
                        if (!int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 0)
                        {
                            error = $"--answers: \"{part}\" is not an answer position";
                            return null;
                        }
                        // A repeated --answers adds to the list, whereas the other options keep
                        // their last value.
                        answers.Add(n);
                    }
                    break;
                case "--name": name = value; break;
                case "--language": language = value; break;
                // When the value does not parse or is out of range (gems below 0, limit below 1),
                // the guard fails and the shared --gems/--limit case below reports it.
                case "--gems" when int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var g) && g >= 0: gems = g; break;
                case "--limit" when int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l) && l > 0: limit = l; break;
                case "--gems" or "--limit": error = $"{a}: \"{value}\" is not a whole number"; return null;
                default: error = $"unknown option {a}"; return null;
            }
        }
        if (positional.Count != 2)
        {
            error = "usage: storykit play <contentRoot> <storyId> [--answers 0,1,…] [--name NAME] [--language LANG] [--gems N] [--limit N]";
            return null;
        }
        return new PlayOptions
        {
            ContentRoot = positional[0], StoryId = positional[1], Answers = answers, Name = name, Language = language, Gems = gems,
            Limit = limit,
        };
    }
}
