/*
 * Sends one decision from the game's event bus through analytics and a real HTTP client to a
 * running server, then reads it back from the server's SQLite database. The server must be up
 * before the settings point to it, and the player must be registered before the event is raised.
 * RunUntil drives the engine frame by frame during both waits; StoredValue is the condition of the
 * second.
 */
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Nimbara.Engine;
using Nimbara.Engine.Hosting;
using Nimbara.Engine.Platform;
using Nimbara.Server;

namespace Nimbara.Game.Tests.Analytics;

/// <summary>The game's own backend as an analytics channel, against the real server on loopback.</summary>
[Collection(GameServicesCollection.Name)]
public sealed class BackendChannelTests
{
    [Fact]
    public async Task A_decision_whose_texts_hold_quotes_reaches_the_server_as_valid_json()
    {
        // A new folder for each run makes sure that the row read below can't come from an earlier
        // database.
        var folder = Path.Combine(Path.GetTempPath(), "nimbara-backend-channel-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "content"));
        await using var server = new ServerHost(new ServerOptions { ContentFolder = Path.Combine(folder, "content"), DataFolder = Path.Combine(folder, "data") });
        await server.StartAsync();
        BackendSettings.Current = BackendSettings.ForSite(server.SiteRoot);
        var runtime = new EngineRuntime();
        using var net = new NetHttpClient(runtime);
        var services = new PlatformServices
        {
            Http = net, Store = new MemoryKeyValueStore(), Files = new MemoryFileStore(),
            Pictures = new ManagedPictureService((_, _) => throw new NotSupportedException(), runtime.Post), Audio = new SilentAudioService(runtime.Post, () => runtime.Clock.RealTime),
            Device = new FixedDeviceInfo { UniqueIdentifier = "channel-" + Guid.NewGuid().ToString("N") },
        };
        runtime.Platform = services;
        Nimbara.Platform.GameServices.Services = services;
        EngineRuntime.Current = runtime;
        var host = new HeadlessHost(runtime);
        try
        {
            PlayerData.Init();
            var api = runtime.PersistentScene.CreateRoot(nameof(APIManager)).AddComponent<APIManager>();
            AnalyticsSetup.Start(runtime);
            RunUntil(host, () => api.IsReady, "registration");

            // Both texts hold characters that JSON must escape, so comparing the parsed values
            // with them shows that nothing was lost or escaped twice on the way.
            const string question = "Tell him \"the truth\"?", answer = "Say: \"I\\was\" there\n";
            GameEventsManager.Raise(GameEventsManager.OnDecisionOptionSelected, question, answer, "s1", 0, 1, 15);
            string? stored = null;
            RunUntil(host, () => (stored = StoredValue(Path.Combine(folder, "data", "nimbara.db"), "DECISION")) is not null, "the decision on the server");

            var json = JsonDocument.Parse(stored!).RootElement;
            Assert.Equal((answer, question, "15"), (json.GetProperty("val").GetString(), json.GetProperty("QUESTION").GetString(), json.GetProperty("OPTION_COST").GetString()));
        }
        finally
        {
            foreach (var root in runtime.PersistentScene.Roots.ToArray()) root.Destroy();
            host.RunFrames(1);
            EngineRuntime.Current = null;
            // The server runs in this process, so this also closes idle pooled connections it
            // holds on the database file.
            SqliteConnection.ClearAllPools();
        }
    }

    private static string? StoredValue(string database, string key)
    {
        // Read-only and unpooled, so polling can neither create nor change the server's database
        // and leaves no connection open.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = database, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        c.Open();
        using var command = c.CreateCommand();
        command.CommandText = "SELECT a_val FROM events WHERE a_key = $key";
        command.Parameters.AddWithValue("$key", key);
        // Without a matching row the result is null, which keeps the caller waiting.
        return command.ExecuteScalar() as string;
    }

    /// <summary>
    /// Alternates one frame with a 5 ms sleep, which gives the network and the server real time to
    /// work. After 20 s it fails with the given description instead of hanging.
    /// </summary>
    private static void RunUntil(HeadlessHost host, Func<bool> condition, string what)
    {
        var limit = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < limit, $"timed out waiting for {what}");
            host.RunFrames(1);
            Thread.Sleep(5);
        }
    }
}
