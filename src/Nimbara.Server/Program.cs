/*
 * Turns the command line into either one operator command or a running server. Main reads the
 * options first; if plain words remain beside the switches, it passes them to OperatorCommands and
 * returns that exit code without starting a host. Otherwise it starts ServerHost, prints the three
 * roots and waits for Ctrl+C or SIGTERM. Exit code 2 means bad arguments, 1 a failed start.
 */
using Nimbara.Server.Operator;

namespace Nimbara.Server;

/// <summary>
/// nimbara-server [--content DIR] [--data DIR] [--port N | --urls URLS] [--db CONN] [--print-roots]
///               [players | player ID | grant ID GEMS|KEYS AMOUNT | reply ID TEXT | tester ID on|off | validate [STORY…]]
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        ServerOptions options;
        try
        {
            options = ServerSettings.Read(args);
        }
        catch (ArgumentException e)
        {
            await Console.Error.WriteLineAsync(e.Message);
            return 2;
        }

        var words = ServerSettings.Words(args);
        if (words.Count > 0)
        {
            return await OperatorCommands.RunAsync(options, words, Console.Out, Console.Error);
        }

        await using var host = new ServerHost(options);
        try
        {
            await host.StartAsync();
        }
        catch (Exception e) when (e is Storage.SchemaTooNewException or IOException or System.Data.Common.DbException)
        {
            await Console.Error.WriteLineAsync("nimbara-server: cannot start: " + e.Message);
            return 1;
        }

        // The roots are known only after StartAsync, which reads the bound address, so port 0 is
        // printed as the real port.
        Console.WriteLine($"api: {host.ApiRoot}");
        Console.WriteLine($"content: {host.ContentRoot}");
        Console.WriteLine($"site: {host.SiteRoot}");
        await Console.Out.FlushAsync();
        if (args.Contains("--print-roots"))
        {
            return 0;
        }

        using var stop = new CancellationTokenSource();
        // Cancelling the default action keeps the process alive so that StopAsync below can finish
        // requests and close the store.
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Cancel(); };
        using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, c => { c.Cancel = true; stop.Cancel(); });
        try
        {
            await Task.Delay(Timeout.Infinite, stop.Token);
        }
        catch (OperationCanceledException)
        {
            // Asked to stop: fall through to the graceful shutdown.
        }

        await host.StopAsync();
        return 0;
    }
}
