/*
 * Checks how a command line splits into server options and the operator's command, and how two
 * servers share one database. ServerSettings.Read and ServerSettings.Words each receive the full
 * argument list: the first takes the switches, the second what remains. The last test registers a
 * device on one server and uses its tokens on the other.
 */
using Nimbara.Server.Tests.Support;

namespace Nimbara.Server.Tests;

/// <summary>Command line, environment and the operator's words.</summary>
public sealed class ServerSettingsTests
{
    /// <summary>
    /// An option that is not given stays at "", 0 or null. --db and --postgres fill the same
    /// option, a value may follow a space or an equals sign, and --print-roots takes no value and
    /// is dropped from the words even after the command.
    /// </summary>
    [Theory]
    [InlineData("--content /c --data /d --port 5000", "/c", "/d", 5000, null, null, "")]
    [InlineData("--db Host=x --urls http://0.0.0.0:80 players", "", "", 0, "Host=x", "http://0.0.0.0:80", "players")]
    [InlineData("--postgres Host=y grant 3 GEMS 5 --print-roots", "", "", 0, "Host=y", null, "grant 3 GEMS 5")]
    [InlineData("--port=7 player 4", "", "", 7, null, null, "player 4")]
    [InlineData("--print-roots --json-logs --port 9", "", "", 9, null, null, "")]
    public void Switches_become_options_and_the_rest_is_the_operator_command(string line, string content, string data, int port, string? postgres, string? urls, string words)
    {
        var args = line.Split(' ');
        var options = ServerSettings.Read(args);
        Assert.Equal((content, data, port, postgres, urls), (options.ContentFolder, options.DataFolder, options.Port, options.PostgresConnectionString, options.Urls));
        Assert.Equal(words, string.Join(' ', ServerSettings.Words(args)));
    }

    /// <summary>
    /// 70000 is above 65535, the highest TCP port, and "http" is no number.
    /// </summary>
    [Theory]
    [InlineData("--port 70000")]
    [InlineData("--port http")]
    public void A_bad_port_is_refused(string line) =>
        Assert.Throws<ArgumentException>(() => ServerSettings.Read(line.Split(' ')));

    [Theory, OnPostgres]
    public async Task Two_servers_on_one_database_accept_each_others_newest_tokens_at_once(Backend backend)
    {
        await using var a = await TestServer.StartAsync(backend);
        // Declared after a and so disposed before it, which means b is gone when a drops the
        // shared database.
        await using var b = await TestServer.StartAsync(backend, postgres: a.PostgresConnectionString);
        b.KeepStorage = true; // the database is a's to drop
        var first = await a.RegisterAsync("shared-device");
        // The token was issued by a, so b can know it only through the database.
        Assert.Equal(System.Net.HttpStatusCode.OK, (await b.PostAsync("getData", first.token, ("p_id", first.id.ToString()))).Status);
        var second = await a.RegisterAsync("shared-device");
        // b has just accepted the first token and must take the newer one at once, without relying
        // on what it already knew about this player.
        Assert.Equal(System.Net.HttpStatusCode.OK, (await b.PostAsync("getData", second.token, ("p_id", first.id.ToString()))).Status);
        Assert.Equal(second.id, (await b.RegisterAsync("shared-device")).id);
    }
}
