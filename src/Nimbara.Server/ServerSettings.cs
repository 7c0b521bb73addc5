/*
 * Builds ServerOptions from layered configuration and separates the operator's words from the
 * switches. Read and Words take the same raw arguments and must agree on which switches consume
 * the next one, or a port number would be taken for a command; both therefore treat Flags as
 * standing alone. A bad port throws ArgumentException, while a bad limit is ignored.
 */
using System.Globalization;
using Microsoft.Extensions.Configuration;

namespace Nimbara.Server;

/// <summary>Reads the options from appsettings.json, NIMBARA_* environment variables and the command line, later ones winning.</summary>
internal static class ServerSettings
{
    /// <summary>
    /// A switch not listed sets the key of its own name, so "--MinAdSeconds 20" works; "--db" needs
    /// its entry because Read looks up "Postgres".
    /// </summary>
    private static readonly Dictionary<string, string> Switches = new()
    {
        ["--content"] = "Content",
        ["--data"] = "Data",
        ["--db"] = "Postgres",
        ["--postgres"] = "Postgres",
        ["--port"] = "Port",
        ["--urls"] = "Urls",
    };

    /// <summary>Switches that take no value.</summary>
    private static readonly string[] Flags = ["--print-roots", "--json-logs"];

    public static ServerOptions Read(string[] args)
    {
        var flags = args.Where(Flags.Contains).ToHashSet();
        // The command-line provider takes the argument after a switch as its value, so
        // "--print-roots --port 5000" would lose the port if the flag stayed in.
        args = args.Where(a => !Flags.Contains(a)).ToArray();
        var config = new ConfigurationBuilder()
            .AddJsonFile(Path.Combine(AppContext.BaseDirectory, "appsettings.json"), optional: true)
            .AddJsonFile(Path.Combine(Environment.CurrentDirectory, "appsettings.json"), optional: true)
            .AddEnvironmentVariables("NIMBARA_")
            .AddCommandLine(args, Switches)
            .Build();
        var section = config.GetSection("Nimbara");
        // A top-level key, as set by a switch or a NIMBARA_ variable, beats the "Nimbara" section.
        // An empty string still counts as set, so "--db=" hides a configured connection string and
        // gives SQLite.
        string? Get(string key) => config[key] ?? section[key];

        var options = new ServerOptions
        {
            ContentFolder = Get("Content") ?? "",
            DataFolder = Get("Data") ?? "",
            PostgresConnectionString = string.IsNullOrWhiteSpace(Get("Postgres")) ? null : Get("Postgres"),
            Urls = string.IsNullOrWhiteSpace(Get("Urls")) ? null : Get("Urls"),
            JsonLogs = flags.Contains("--json-logs") || (bool.TryParse(Get("JsonLogs"), out var json) && json),
        };
        if (Get("Port") is { } port)
        {
            // NumberStyles.None admits digits only: "0" passes, while "+80", " 80", "70000" and an
            // empty value throw.
            options.Port = int.TryParse(port, NumberStyles.None, CultureInfo.InvariantCulture, out var p) && p is >= 0 and <= 65535
                ? p
                : throw new ArgumentException($"--port must be a number from 0 to 65535, not \"{port}\"");
        }

        // Limits an operator may tune; a value that is not a positive number keeps the default.
        foreach (var (key, set) in new (string, Action<int>)[]
                 {
                     ("MaxTransactionAmount", v => options.MaxTransactionAmount = v),
                     ("MinAdSeconds", v => options.MinAdSeconds = v),
                     ("CurrencyReportBurst", v => options.CurrencyReportBurst = v),
                     ("CurrencyReportsPerMinute", v => options.CurrencyReportsPerMinute = v),
                     ("MaxPicturePixels", v => options.MaxPicturePixels = v),
                     ("MaxDecodingPixels", v => options.MaxDecodingPixels = v),
                 })
        {
            // Separators and overflow fail to parse too: "20,000" leaves MaxTransactionAmount at
            // 10,000 without a message.
            if (Get(key) is { } text && int.TryParse(text, CultureInfo.InvariantCulture, out var value) && value > 0)
            {
                set(value);
            }
        }

        return options;
    }

    /// <summary>The command-line words that are not switches or their values (the operator command and its arguments).</summary>
    public static List<string> Words(string[] args)
    {
        var words = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            if (Flags.Contains(args[i]))
            {
                continue;
            }

            if (args[i].StartsWith("--", StringComparison.Ordinal))
            {
                // "--port 5000 players" skips two arguments, "--port=5000 players" only one; both
                // leave "players".
                if (!args[i].Contains('=') && i + 1 < args.Length)
                {
                    i++;
                }

                continue;
            }

            words.Add(args[i]);
        }

        return words;
    }
}
