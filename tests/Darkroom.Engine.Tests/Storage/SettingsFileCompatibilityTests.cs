/*
 * Opens a copy of a stored settings file, reads values of several kinds from it, then forces a
 * write and compares the bytes with the stored ones.
 */
using Darkroom.Engine.Diagnostics;
using Darkroom.Engine.Storage;
using Xunit;

namespace Darkroom.Engine.Tests.Storage;

/// <summary>A settings file written by an earlier build must read back and be written again byte for byte.</summary>
[Collection(ProcessWideState.Name)]
public sealed class SettingsFileCompatibilityTests : IDisposable
{
    private static readonly string Fixture = Path.Combine(AppContext.BaseDirectory, "Storage", "Fixtures", "settings.json");
    private readonly TempFolder temp = new();

    public SettingsFileCompatibilityTests() => Log.Configure(console: false);

    public void Dispose() => temp.Dispose();

    [Fact]
    public void A_settings_file_from_an_earlier_build_reads_back_and_is_rewritten_unchanged()
    {
        var path = temp.File("settings.json");
        var original = File.ReadAllBytes(Fixture);
        // The store writes to the copy, so the fixture beside the test binaries stays as it was.
        File.WriteAllBytes(path, original);

        var store = new SettingsStore(path);
        Assert.Equal(42, store.GetInt("TokenCount"));
        Assert.Equal(1500, store.GetInt("PlayerExperience"));
        Assert.Equal(-7, store.GetInt("Negative"));
        Assert.Equal("Zoë \"the painter\"\n<&>", store.GetString("PlayerName"));
        // A stored empty text is a value, so the default must not replace it.
        Assert.Equal("", store.GetString("Empty", "missing"));

        // Setting an equal value does not mark the store as changed, so the count goes to 41 and
        // back to make a real change with the same final contents.
        store.SetInt("TokenCount", 41);
        store.SetInt("TokenCount", 42);
        Assert.True(store.Flush());
        Assert.Equal(original, File.ReadAllBytes(path));
    }
}
