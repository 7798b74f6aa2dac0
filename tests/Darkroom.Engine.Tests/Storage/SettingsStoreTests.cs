/*
 * Checks SettingsStore, which keeps integers and texts in memory and writes them to a JSON file on
 * Flush. Most tests write a file, through a store or raw with WriteRaw, and then open a new store
 * on the same path, because reading, moving aside damaged files and clearing leftovers all happen
 * in the constructor. What the store reports is compared with the files in the folder and with the
 * captured log. The tests change the log's global set-up, so they run in the process-wide
 * collection.
 */
using System.Text;
using System.Text.Json;
using Darkroom.Engine.Diagnostics;
using Darkroom.Engine.Storage;
using Xunit;

namespace Darkroom.Engine.Tests.Storage;

[Collection(ProcessWideState.Name)]
public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and each theory row, so every one starts with a
    /// folder of its own.
    /// </summary>
    private readonly TempFolder temp = new();
    private readonly string path;

    public SettingsStoreTests()
    {
        Log.Configure(console: false);
        // The config folder does not exist yet, so a first Flush has to create it, and a test that
        // writes the file itself must do so first.
        path = temp.File("config/settings.json");
    }

    public void Dispose() => temp.Dispose();

    [Fact]
    public void Values_come_back_after_a_flush_and_a_fresh_open()
    {
        var store = new SettingsStore(path);
        store.SetInt("PlayerExperience", 1500);
        store.SetInt("TokenCount", -3);
        store.SetInt("Big", int.MaxValue);
        store.SetString("Player", "Zoë \"the painter\"\n");
        store.SetString("Empty", "");
        store.SetInt("Replaced", 1);
        store.SetString("Replaced", "now a text");
        store.SetInt("Gone", 9);
        store.DeleteKey("Gone");

        Assert.True(store.Flush());

        var reopened = new SettingsStore(path);
        Assert.Equal(1500, reopened.GetInt("PlayerExperience"));
        Assert.Equal(-3, reopened.GetInt("TokenCount"));
        Assert.Equal(int.MaxValue, reopened.GetInt("Big"));
        Assert.Equal("Zoë \"the painter\"\n", reopened.GetString("Player"));
        Assert.True(reopened.HasKey("Empty"));
        Assert.Equal("now a text", reopened.GetString("Replaced"));
        // A key holds one value of one kind. Asking for the other kind gives the caller's default
        // and does not convert.
        Assert.Equal(7, reopened.GetInt("Replaced", 7));
        Assert.Equal("none", reopened.GetString("PlayerExperience", "none"));
        Assert.False(reopened.HasKey("Gone"));
        Assert.Equal(42, reopened.GetInt("Gone", 42));
        Assert.Equal(JsonValueKind.Object, JsonDocument.Parse(File.ReadAllBytes(path)).RootElement.ValueKind);
        // The write goes through a .tmp file beside the target, and none may be left after a
        // successful flush.
        Assert.Equal(new[] { "settings.json" }, Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
    }

    [Fact]
    public void Changes_stay_in_memory_until_flushed()
    {
        var store = new SettingsStore(path);
        Assert.False(store.IsDirty);

        store.SetInt("Rated", 1);
        Assert.True(store.IsDirty);
        Assert.False(File.Exists(path));
        // A second store on the same path reads only the file, so it cannot see a change the first
        // has not flushed.
        Assert.False(new SettingsStore(path).HasKey("Rated"));

        Assert.True(store.FlushIfDirty());
        Assert.False(store.IsDirty);
        // Setting the value already held is not a change and causes no write.
        store.SetInt("Rated", 1);
        Assert.False(store.IsDirty);

        store.DeleteAll();
        Assert.True(store.IsDirty);
        store.Flush();
        Assert.False(new SettingsStore(path).HasKey("Rated"));
    }

    [Fact]
    public void A_file_cut_off_anywhere_is_never_read_as_valid()
    {
        var writer = new SettingsStore(path);
        writer.SetInt("PlayerExperience", 120);
        writer.SetInt("Tutorial1_Done", 1);
        writer.SetString("Name", "Ada");
        writer.Flush();
        var whole = File.ReadAllBytes(path);
        // The text is whole only with its closing brace. The longest cut, whole[..lastBrace], ends
        // just before it, and the shortest is an empty file, which counts as damage too. Cuts
        // after the brace would lose at most trailing whitespace and are left out.
        var lastBrace = Array.LastIndexOf(whole, (byte)'}');

        for (var length = 0; length <= lastBrace; length++)
        {
            // Each length gets its own folder, so the search for moved-aside files finds only
            // those of this cut.
            var cut = temp.File($"cut{length}/settings.json");
            Directory.CreateDirectory(Path.GetDirectoryName(cut)!);
            File.WriteAllBytes(cut, whole[..length]);
            using var log = Log.Capture();

            var store = new SettingsStore(cut);

            // Reading is all or nothing: entries that are complete before the cut must not be kept
            // either.
            Assert.False(store.HasKey("PlayerExperience") || store.HasKey("Tutorial1_Done") || store.HasKey("Name"), $"cut at {length} was read");
            Assert.False(File.Exists(cut), $"cut at {length} was left in place");
            var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(cut)!, "settings.json.corrupt-*"));
            Assert.Equal(whole[..length], File.ReadAllBytes(aside));
            Assert.True(log.Contains(LogLevel.Warning, "damaged"));
        }
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\"just a text\"")]
    [InlineData("\0\0\0\0\0\0\0\0")]
    [InlineData("{\"PlayerExperience\": 5,}")]
    [InlineData("{\"PlayerExperience\": 5} trailing")]
    // lone halves of a surrogate pair: valid JSON, but no text the store can hold
    [InlineData("{\"PlayerExperience\": 5, \"X\": \"a\\ud800b\"}")]
    [InlineData("{\"\\udc00\": 1, \"PlayerExperience\": 5}")]
    [InlineData("{\"PlayerExperience\": 5, \"X\": \"\\udbff\\udbff\"}")]
    [InlineData("{\"PlayerExperience\": 5, \"Nested\": {\"\\ud800\": [\"\\udfff\"]}}")]
    public void A_damaged_file_is_moved_aside_and_defaults_are_used(string contents)
    {
        WriteRaw(contents);
        using var log = Log.Capture();

        var store = new SettingsStore(path);

        // Several of the contents hold a legible 5, so 0 shows that one bad part makes the whole
        // file count as damaged.
        Assert.Equal(0, store.GetInt("PlayerExperience"));
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!, "settings.json.corrupt-*"));
        Assert.Equal(Encoding.UTF8.GetBytes(contents), File.ReadAllBytes(aside));
        Assert.True(log.Contains(LogLevel.Warning, path));
        // After the damaged file is moved away its path is free, and the store must be able to
        // write there again.
        store.SetInt("PlayerExperience", 3);
        Assert.True(store.Flush());
        Assert.Equal(3, new SettingsStore(path).GetInt("PlayerExperience"));
    }

    [Fact]
    public void Bytes_that_are_not_text_count_as_damage()
    {
        // The bytes 0xFF and 0xFE never occur in UTF-8, so the file must fail as text even though
        // its other bytes are plain ASCII.
        WriteRaw(new byte[] { 0x7B, 0x22, 0xFF, 0xFE, 0x22, 0x3A, 0x31, 0x7D });

        var store = new SettingsStore(path);

        Assert.False(File.Exists(path));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!, "settings.json.corrupt-*"));
        // Moving a file aside is not a change of settings, so an empty store does not ask to be
        // written.
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void Earlier_damaged_files_are_kept_when_another_is_moved_aside()
    {
        WriteRaw("{ broken");
        _ = new SettingsStore(path);
        WriteRaw("{ broken again");
        _ = new SettingsStore(path);

        var aside = Directory.GetFiles(Path.GetDirectoryName(path)!, "settings.json.corrupt-*");
        Assert.Equal(2, aside.Length);
        // Both copies must survive under different names. Directory.GetFiles promises no order,
        // hence the sort before comparing.
        Assert.Equal(new[] { "{ broken", "{ broken again" }, aside.Select(File.ReadAllText).Order());
    }

    [Fact]
    public void Values_of_other_kinds_are_not_read_but_written_back_as_they_were()
    {
        WriteRaw("\uFEFF{\"Coins\": 12, \"Ratio\": 0.5, \"On\": true, \"Nested\": {\"a\": [1, \"\\u00e9\"]}, \"Huge\": 99999999999, \"Gone\": null, \"Name\": \"Bo\"}");
        using var log = Log.Capture();

        var store = new SettingsStore(path);

        Assert.Equal(12, store.GetInt("Coins"));
        Assert.Equal("Bo", store.GetString("Name"));
        Assert.False(store.HasKey("Ratio") || store.HasKey("On") || store.HasKey("Nested") || store.HasKey("Huge") || store.HasKey("Gone"));
        // 99999999999 is above int.MaxValue (2147483647). It is neither cut down nor wrapped: the
        // default is given, and a warning names the key.
        Assert.Equal(5, store.GetInt("Huge", 5));
        Assert.Equal("none", store.GetString("On", "none"));
        Assert.True(File.Exists(path));
        Assert.True(log.Contains(LogLevel.Warning, "'Huge'"));

        // a newer or older build may own these keys: a write keeps them, and a set replaces one
        store.SetInt("Coins", 13);
        store.SetString("On", "now a text");
        Assert.True(store.Flush());
        using var written = JsonDocument.Parse(File.ReadAllBytes(path));
        var root = written.RootElement;
        Assert.Equal(13, root.GetProperty("Coins").GetInt32());
        Assert.Equal("now a text", root.GetProperty("On").GetString());
        Assert.Equal("0.5", root.GetProperty("Ratio").GetRawText());
        Assert.Equal("99999999999", root.GetProperty("Huge").GetRawText());
        Assert.Equal(JsonValueKind.Null, root.GetProperty("Gone").ValueKind);
        Assert.Equal("[1, \"\\u00e9\"]", root.GetProperty("Nested").GetProperty("a").GetRawText());

        // HasKey denies this key, yet deleting it must count as a change and remove it from the
        // file.
        store.DeleteKey("Ratio");
        Assert.True(store.IsDirty);
        store.Flush();
        Assert.False(JsonDocument.Parse(File.ReadAllBytes(path)).RootElement.TryGetProperty("Ratio", out _));
    }

    [Fact]
    public void A_text_where_a_number_is_asked_for_gives_the_default_with_one_warning_that_says_so()
    {
        WriteRaw("{\"PlayerExperience\": \"lots\"}");
        var store = new SettingsStore(path);
        // Capture starts once the store is open, so the log holds only what the reads below cause.
        using var log = Log.Capture();

        Assert.Equal(0, store.GetInt("PlayerExperience", 0));
        // The second read gives the same default but adds no second warning, so code that reads a
        // setting over and over does not flood the log.
        Assert.Equal(0, store.GetInt("PlayerExperience", 0));

        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("'PlayerExperience'", line.Message);
        Assert.Contains("\"lots\"", line.Message);
        Assert.Contains("0 is used", line.Message);
    }

    [Fact]
    public void A_write_interrupted_before_its_rename_leaves_the_old_settings_whole()
    {
        var store = new SettingsStore(path);
        store.SetInt("PlayerExperience", 40);
        store.Flush();
        // what a crash halfway through the next write leaves behind
        File.WriteAllText(path + ".tmp", "{\n  \"PlayerExperience\": 9");

        // Opening discards the unfinished .tmp file and reads the settings file, which the broken
        // write had not yet replaced. An interrupted write is not damage, so nothing is moved
        // aside.
        var reopened = new SettingsStore(path);

        Assert.Equal(40, reopened.GetInt("PlayerExperience"));
        Assert.False(File.Exists(path + ".tmp"));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path)!, "*corrupt*"));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_keeps_settings_in_memory_with_one_warning()
    {
        File.WriteAllText(temp.File("blocker"), "a file where the folder should be");
        var blocked = temp.File("blocker/config/settings.json");
        using var log = Log.Capture();

        var store = new SettingsStore(blocked);
        store.SetInt("TokenCount", 7);

        // Failure is reported by the return value, not an exception. The second call tries again
        // but does not repeat the warning, and the store stays dirty because its changes are still
        // unsaved.
        Assert.False(store.Flush());
        Assert.False(store.Flush());
        Assert.True(store.IsDirty);
        Assert.Equal(7, store.GetInt("TokenCount"));
        Assert.Single(log.Lines, line => line.Level == LogLevel.Warning && line.Message.Contains("Cannot write"));
    }

    [Fact]
    public void A_file_held_by_another_program_is_neither_read_nor_overwritten()
    {
        WriteRaw("{\"PlayerExperience\": 800}");
        // FileShare.None makes the store's own attempt to open the file fail while this stream is
        // held. A file that cannot be opened is not a damaged one, so it must stay in place.
        using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            var store = new SettingsStore(path);
            store.SetInt("PlayerExperience", 1);

            Assert.Equal(1, store.GetInt("PlayerExperience"));
            // The store never saw the 800 in the file, so writing would destroy settings it does
            // not know of. The new value lives in memory only.
            Assert.False(store.Flush());
        }

        Assert.Equal("{\"PlayerExperience\": 800}", File.ReadAllText(path));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path)!, "*corrupt*"));
    }

    [Fact]
    public void Current_must_be_set_before_use()
    {
        // Current is process-wide, so a store set earlier is remembered and put back at the end.
        // Null cannot be assigned, which is why the restore is skipped when there was none.
        var before = SettingsStore.HasCurrent ? SettingsStore.Current : null;
        var store = new SettingsStore(path);

        SettingsStore.Current = store;

        Assert.Same(store, SettingsStore.Current);
        Assert.Throws<ArgumentNullException>(() => SettingsStore.Current = null!);
        if (before != null)
        {
            SettingsStore.Current = before;
        }
    }

    private void WriteRaw(string contents) => WriteRaw(Encoding.UTF8.GetBytes(contents));

    /// <summary>
    /// Writes the exact bytes past the store, creating the folder first. The text overload encodes
    /// as UTF-8 and adds no byte order mark of its own.
    /// </summary>
    private void WriteRaw(byte[] contents)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, contents);
    }
}
