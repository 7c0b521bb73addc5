/*
 * Runs the built server as a separate process and checks what can only be seen from outside: its
 * console output, its exit code and the files it leaves. The first test starts the program through
 * the dotnet host and reads both output streams; the other two use ServerProcess to start it on a
 * written content fixture and to end it with TerminateAsync. Each test works in a temporary folder
 * of its own and deletes it as the last step, so a failed assertion leaves the folder for
 * inspection.
 */
using System.Diagnostics;
using Nimbara.APIData;
using Nimbara.Server.Tests.Support;

namespace Nimbara.Server.Tests;

/// <summary>The executable as an operator or a script meets it.</summary>
public sealed class ExecutableTests
{
    [Fact]
    public async Task Print_roots_alone_prints_exactly_the_three_roots_and_a_bare_data_folder_is_served_as_it_is()
    {
        var folder = Directory.CreateTempSubdirectory("nimbara-exe-").FullName;
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // Port 0 lets the system pick a free port, so parallel runs cannot collide; the patterns
        // below therefore accept any digits as the port.
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "nimbara-server.dll"), "--data", folder, "--port", "0", "--print-roots" })
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        // The read of the error stream starts before the output is awaited, so a child that fills
        // one pipe cannot block while the test waits on the other. The finished task is awaited
        // twice below and gives the same text both times.
        var error = process.StandardError.ReadToEndAsync();
        var output = await process.StandardOutput.ReadToEndAsync();
        await process.WaitForExitAsync().WaitAsync(TimeSpan.FromMinutes(2));
        Assert.True(process.ExitCode == 0, await error);

        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(3, lines.Length);
        Assert.Matches(@"^api: http://127\.0\.0\.1:\d+/nimbara2026/api/$", lines[0]);
        Assert.Matches(@"^content: http://127\.0\.0\.1:\d+/FileUpload/uploads/$", lines[1]);
        Assert.Matches(@"^site: http://127\.0\.0\.1:\d+$", lines[2]);

        // The server only serves a library: it writes none into a bare folder, and says why nothing is served.
        var uploads = Path.Combine(folder, "content", "uploads");
        Assert.False(Directory.Exists(uploads) && Directory.EnumerateFileSystemEntries(uploads).Any());
        Assert.Contains("no uploads/ folder", await error);
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task A_terminated_server_finishes_its_requests_and_exits_cleanly()
    {
        var folder = Directory.CreateTempSubdirectory("nimbara-term-").FullName;
        ContentFixture.Write(Path.Combine(folder, "content"));
        using var server = await ServerProcess.StartAsync(Path.Combine(folder, "content"), Path.Combine(folder, "data"), null);
        using var http = new HttpClient { BaseAddress = new Uri(server.SiteRoot + ApiRoutes.ApiPath) };
        using var answer = await http.PostAsync("registerPlayer", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["uiid"] = "term", ["device_name"] = "pc", ["platform"] = "Linux", ["gems"] = "0", ["ver"] = "1",
        }));
        answer.EnsureSuccessStatusCode();

        Assert.Equal(0, await server.TerminateAsync());
        // Stopped cleanly: the log was folded into the database file and the player is there.
        Assert.Equal(0, new FileInfo(Path.Combine(folder, "data", "nimbara.db-wal")) is { Exists: true } wal ? wal.Length : 0);
        // The log file is measured before this, because opening a SQLite database in write-ahead
        // mode can create that file again.
        await using (var store = ServerHost.OpenStore(new ServerOptions(), Path.Combine(folder, "data")))
        {
            Assert.Single(await store.ListPlayersAsync(10));
        }

        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task A_terminated_server_stops_within_seconds_though_an_upload_is_still_coming_in()
    {
        var folder = Directory.CreateTempSubdirectory("nimbara-term-slow-").FullName;
        ContentFixture.Write(Path.Combine(folder, "content"));
        using var server = await ServerProcess.StartAsync(Path.Combine(folder, "content"), Path.Combine(folder, "data"), null);
        var site = new Uri(server.SiteRoot);

        // A client that announces a large upload and then sends almost nothing: its request stays in flight.
        using var tcp = new System.Net.Sockets.TcpClient();
        await tcp.ConnectAsync(site.Host, site.Port);
        var stream = tcp.GetStream();
        // The head promises 4,000,000 body bytes but only the five of the opening boundary line
        // follow, so the server is left waiting for 3,999,995 more.
        var head = $"POST {ApiRoutes.ApiPath}update-photo HTTP/1.1\r\nHost: {site.Host}\r\nContent-Type: multipart/form-data; boundary=B\r\nContent-Length: 4000000\r\n\r\n--B\r\n";
        await stream.WriteAsync(System.Text.Encoding.ASCII.GetBytes(head));
        await stream.FlushAsync();
        // The pause gives the server time to take up the request; without it the termination could
        // arrive before anything was in flight.
        await Task.Delay(200);

        // TerminateAsync gives up (and fails the test) when the process has not ended after 30 s.
        Assert.Equal(0, await server.TerminateAsync());
        Directory.Delete(folder, recursive: true);
    }
}
