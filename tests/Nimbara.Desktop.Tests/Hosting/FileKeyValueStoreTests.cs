/*
 * Checks that FileKeyValueStore keeps values in memory, writes them to a JSON file on Save and
 * reads them back when a new store opens the same path. Opening a second store is how the tests
 * play a restart. The other cases cover what can go wrong around that file: a reader during a
 * save, a leftover temporary file, contents that do not parse, and a folder that cannot be made.
 */
using System.Text.Json;
using Nimbara.Engine.Hosting;

namespace Nimbara.Desktop.Tests.Hosting;

public sealed class FileKeyValueStoreTests : IDisposable
{
    private readonly TempFolder _dir = new();
    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Values_survive_a_restart_only_once_saved()
    {
        var path = _dir.File("settings.json");
        var store = new FileKeyValueStore(path);
        store.SetInt("PLAYER_GEMS", 25);
        store.SetString("PLAYER_NAME", "Ada \"the\" Great ✓");
        store.SetString("GONE", "x");
        store.DeleteKey("GONE");
        // Nothing has been saved yet, so a store opened now must not see the value.
        Assert.False(new FileKeyValueStore(path).HasKey("PLAYER_GEMS"));

        store.Save();
        var again = new FileKeyValueStore(path);
        Assert.Equal(25, again.GetInt("PLAYER_GEMS"));
        Assert.Equal("Ada \"the\" Great ✓", again.GetString("PLAYER_NAME"));
        Assert.False(again.HasKey("GONE"));
        // Asking for the other type gives the default, as the store keeps one type per key.
        Assert.Equal(7, again.GetInt("PLAYER_NAME", 7));
        Assert.Equal("d", again.GetString("PLAYER_GEMS", "d"));
    }

    [Fact]
    public async Task A_reader_never_sees_a_half_written_file_while_saves_run()
    {
        var path = _dir.File("settings.json");
        var store = new FileKeyValueStore(path);
        // A long value makes each write take longer, which gives the reader a better chance of
        // catching a torn file if saves wrote in place.
        var big = new string('x', 200_000);
        store.SetString("BIG", big);
        // Saved once before the reader starts, so the file and its BIG entry exist from the first
        // read.
        store.Save();

        using var stop = new CancellationTokenSource();
        // Only the reader task changes this, and the test looks at it after awaiting that task, so
        // it needs no lock.
        var bad = 0;
        var reader = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                try
                {
                    using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
                    if (doc.RootElement.GetProperty("BIG").GetString()!.Length != big.Length) bad++;
                }
                catch (JsonException) { bad++; }
                catch (IOException) { } // the rename raced the open; not a torn read
            }
        });
        for (var i = 0; i < 200; i++) { store.SetInt("N", i); store.Save(); }
        stop.Cancel();
        await reader;

        Assert.Equal(0, bad);
        Assert.Equal(199, new FileKeyValueStore(path).GetInt("N"));
        // Each save has to clear up its temporary file; 200 saves must leave none behind.
        Assert.Empty(Directory.GetFiles(_dir.Path, "*" + AtomicFile.TempSuffix));
    }

    [Fact]
    public void A_temporary_file_left_by_a_crash_is_ignored_and_the_saved_values_stand()
    {
        var path = _dir.File("settings.json");
        var store = new FileKeyValueStore(path);
        store.SetInt("KEYS", 3);
        store.Save();
        // Holds a different value, 99, and is cut off in mid-text, so a store that picked it up
        // would either fail or not answer 3.
        File.WriteAllText(_dir.File(".settings.json.0123" + AtomicFile.TempSuffix), "{\"KEYS\": 99, \"trunc");

        Assert.Equal(3, new FileKeyValueStore(path).GetInt("KEYS"));
    }

    [Fact]
    public void An_unreadable_file_is_moved_aside_and_the_store_starts_empty()
    {
        var path = _dir.File("settings.json");
        File.WriteAllText(path, "{ not json");

        var store = new FileKeyValueStore(path);

        Assert.False(store.HasKey("anything"));
        // The bad file is renamed and not deleted, so its contents can still be looked at and the
        // next save cannot overwrite them.
        var aside = Assert.Single(Directory.GetFiles(_dir.Path, "settings.json.unreadable-*"));
        Assert.Equal("{ not json", File.ReadAllText(aside));
        store.SetInt("A", 1);
        store.Save();
        Assert.Equal(1, new FileKeyValueStore(path).GetInt("A"));
    }

    [Fact]
    public void A_save_the_disk_refuses_is_logged_kept_in_memory_and_tried_again()
    {
        // A plain file standing where the parent folder should be makes creating that folder fail.
        var blocker = _dir.File("blocker");
        File.WriteAllText(blocker, "a file where the folder should be");
        var path = Path.Combine(blocker, "settings.json");
        var store = new FileKeyValueStore(path);
        store.SetInt("GEMS", 5);

        store.Save(); // the folder cannot be made: no exception reaches the game

        Assert.Equal(5, store.GetInt("GEMS"));
        File.Delete(blocker);
        // No value is set between the two saves, so this one writes only if the failed save left
        // the change marked as unsaved.
        store.Save();
        Assert.Equal(5, new FileKeyValueStore(path).GetInt("GEMS"));
    }
}
