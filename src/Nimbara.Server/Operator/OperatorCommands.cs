/*
 * Turns the words of an operator's command line into one store operation, with results written to
 * one writer, errors to another, and an exit code as the answer. RunAsync answers help and
 * validate first, as neither needs the store; the other commands share a store opened for that
 * single run. Changes to a player first look the player up, so an unknown id is refused before
 * anything is written. Refusals go through Fail, and a malformed id reaches it as a
 * FormatException caught in RunAsync.
 */
using System.Globalization;
using Nimbara.APIData;
using Nimbara.Server.Storage;

namespace Nimbara.Server.Operator;

/// <summary>The operator's commands on the same executable; they open the store directly (beside a running server).</summary>
internal static class OperatorCommands
{
    /// <summary>
    /// Printed to the output for help and to the error writer for a command that does not match.
    /// The balance limit is typed into the text, while GrantAsync takes it from
    /// CurrencyLimits.MaxBalance, so the two must be changed together.
    /// </summary>
    public const string Usage = """
        usage: nimbara-server [--content DIR] [--data DIR] [--port N | --urls URLS] [--db CONNECTION] [--print-roots]
        operator commands:
          players                          list players
          player ID                        show a player, its balances, ledger and messages
          grant ID GEMS|KEYS AMOUNT        grant (or with a negative amount take back) currency, recorded in the ledger;
                                           a balance stays between 0 and 1000000000000
          reply ID TEXT                    answer a player's support messages
          tester ID on|off                 offer a player the testers' functions (from its next registration)
          validate [STORY…]                check the content folder's stories (exit 1 with findings)
        """;

    /// <summary>
    /// Needs at least one word, since words[0] is read unchecked. Answers 0 when done and 2 when
    /// refused; validate passes on the validator's own code.
    /// </summary>
    public static async Task<int> RunAsync(ServerOptions options, IReadOnlyList<string> words, TextWriter output, TextWriter error)
    {
        if (words[0] is "help" or "-h")
        {
            await output.WriteLineAsync(Usage);
            return 0;
        }

        if (words[0] == "validate")
        {
            return ContentCheck.Run(options.ResolvedContentFolder, words.Skip(1), output, error);
        }

        Directory.CreateDirectory(options.ResolvedDataFolder);
        await using var store = ServerHost.OpenStore(options, options.ResolvedDataFolder);
        try
        {
            // The guards check the word count before an arm indexes its words, so "grant 7 GEMS"
            // falls through to the usage text and exit code 2. A reply needs no quoting: the words
            // after the id are joined again with single spaces. Each arm is awaited inside the
            // try, which also lets the catch see an exception from Id.
            return words[0] switch
            {
                "players" => await ListAsync(store, output),
                "player" when words.Count == 2 => await ShowAsync(store, Id(words[1]), output, error),
                "grant" when words.Count == 4 => await GrantAsync(store, Id(words[1]), words[2], words[3], options, output, error),
                "reply" when words.Count >= 3 => await ReplyAsync(store, Id(words[1]), string.Join(' ', words.Skip(2)), options, output, error),
                "tester" when words.Count == 3 && words[2] is "on" or "off" => await TesterAsync(store, Id(words[1]), words[2] == "on", output, error),
                _ => Fail(error, Usage),
            };
        }
        catch (FormatException e)
        {
            return Fail(error, e.Message);
        }
    }

    private static async Task<int> ListAsync(IGameStore store, TextWriter output)
    {
        foreach (var p in await store.ListPlayersAsync(10_000))
        {
            await output.WriteLineAsync(string.Create(CultureInfo.InvariantCulture, $"{p.id}\t{p.name}\t{p.platform}\tgems {p.gems}\tkeys {p.keys}\tcode {p.invite_code}\tsince {p.created_at}"));
        }

        return 0;
    }

    /// <summary>
    /// The fields, ledger and messages come from separate store calls after the player is read, so
    /// a running server may change something between them.
    /// </summary>
    private static async Task<int> ShowAsync(IGameStore store, long id, TextWriter output, TextWriter error)
    {
        if (await store.GetPlayerAsync(id) is not { } p)
        {
            return Fail(error, $"no player {id}");
        }

        await output.WriteLineAsync(string.Create(CultureInfo.InvariantCulture, $"player {p.id} \"{p.name}\" device {p.device_name} ({p.platform} {p.ver}) code {p.invite_code} tester {p.tester != 0}"));
        await output.WriteLineAsync(string.Create(CultureInfo.InvariantCulture, $"gems {p.gems} keys {p.keys}"));
        foreach (var (field, value) in await store.GetPlayerFieldsAsync(id))
        {
            await output.WriteLineAsync($"field {field} = {value}");
        }

        foreach (var l in await store.GetLedgerAsync(id))
        {
            // The three-part format signs each change: 5 prints as +5, -5 as -5, and 0 without a
            // sign.
            await output.WriteLineAsync(string.Create(CultureInfo.InvariantCulture, $"ledger {l.at} {l.source} {l.currency} {l.amount} {l.amount2} -> gems {l.gems_delta:+0;-0;0} keys {l.keys_delta:+0;-0;0}"));
        }

        foreach (var m in await store.GetMessagesAsync(id))
        {
            await output.WriteLineAsync($"message {m.At} {(m.FromPlayer ? "player" : "support")}{(m.Read ? "" : " (unread)")}: {m.Body}");
        }

        return 0;
    }

    private static async Task<int> GrantAsync(IGameStore store, long id, string currency, string amountText, ServerOptions options, TextWriter output, TextWriter error)
    {
        // TryParse also accepts numeric text, even for a value that no member has; IsDefined turns
        // those away.
        if (!Enum.TryParse<ShopType>(currency, ignoreCase: true, out var type) || !Enum.IsDefined(type))
        {
            return Fail(error, "currency must be GEMS or KEYS");
        }

        // Only digits with an optional leading sign parse: "-500" takes 500 back, while "1,000"
        // and "5.0" are refused.
        if (!long.TryParse(amountText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var amount) || amount == 0
            || Math.Abs(amount) > CurrencyLimits.MaxBalance)
        {
            return Fail(error, $"amount must be a whole number other than 0, at most {CurrencyLimits.MaxBalance} either way");
        }

        if (await store.GetPlayerAsync(id) is null)
        {
            return Fail(error, $"no player {id}");
        }

        // A new GUID makes each run its own ledger entry, so repeating a command grants again,
        // unlike the onboarding reward, whose id is fixed per player.
        var outcome = await store.ApplyAsync(new CurrencyChange(id, "operator-" + Guid.NewGuid().ToString("N"), TransactionReasons.OperatorGrant, type, amount, 0), options.Clock.GetUtcNow());
        if (outcome.Result != LedgerResult.Applied)
        {
            // Every result except Applied and BeyondMaximum gets the below-zero text, so a new
            // kind of refusal needs its own case here.
            var why = outcome.Result == LedgerResult.BeyondMaximum ? $"the balance would pass {CurrencyLimits.MaxBalance}" : "the balance would fall below zero";
            return Fail(error, $"refused: {why} (gems {outcome.Balances.Gems}, keys {outcome.Balances.Keys})");
        }

        await output.WriteLineAsync(string.Create(CultureInfo.InvariantCulture, $"player {id}: gems {outcome.Balances.Gems} keys {outcome.Balances.Keys}"));
        return 0;
    }

    private static async Task<int> ReplyAsync(IGameStore store, long id, string text, ServerOptions options, TextWriter output, TextWriter error)
    {
        if (await store.GetPlayerAsync(id) is null)
        {
            return Fail(error, $"no player {id}");
        }

        // The length is counted in UTF-16 units, so an emoji can use two or more.
        if (string.IsNullOrWhiteSpace(text) || text.Length > options.MaxMessageChars)
        {
            return Fail(error, $"the reply must have 1 to {options.MaxMessageChars} characters");
        }

        await store.AddMessageAsync(id, "", text, fromPlayer: false, options.Clock.GetUtcNow());
        await output.WriteLineAsync($"reply sent to player {id}");
        return 0;
    }

    private static async Task<int> TesterAsync(IGameStore store, long id, bool tester, TextWriter output, TextWriter error)
    {
        if (await store.GetPlayerAsync(id) is null)
        {
            return Fail(error, $"no player {id}");
        }

        await store.SetTesterAsync(id, tester);
        await output.WriteLineAsync($"player {id}: tester {(tester ? "on" : "off")}");
        return 0;
    }

    /// <summary>
    /// NumberStyles.None admits digits alone, so "+7", "-7" and " 7" throw; "0" parses but fails
    /// the id &gt; 0 test.
    /// </summary>
    private static long Id(string text) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var id) && id > 0 ? id : throw new FormatException($"\"{text}\" is not a player id");

    /// <summary>
    /// Returns the exit code so that a caller can report and leave in one statement. The 2 keeps
    /// refusals apart from the 1 that validate gives for findings.
    /// </summary>
    private static int Fail(TextWriter error, string message)
    {
        error.WriteLine(message);
        return 2;
    }
}
