/*
 * Damages a valid settings file 3,000 times and opens each copy with a new SettingsStore. The
 * store must either read the file and leave it in place, or move it aside with its bytes unchanged
 * and start empty; the presence of the file at its path tells which happened. Mutate makes each
 * damaged copy from the same valid bytes, so cases do not build on one another. Totals of both
 * outcomes are kept and checked at the end.
 */
using System.Text;
using Darkroom.Engine.Diagnostics;
using Darkroom.Engine.Storage;
using Xunit;

namespace Darkroom.Engine.Tests.Storage;

/// <summary>Damaged copies of a valid settings file, made at random from a fixed seed: each reads as valid or as damaged, never throws.</summary>
[Collection(ProcessWideState.Name)]
public sealed class SettingsStoreFuzzTests : IDisposable
{
    private const int Cases = 3000;

    private static readonly string[] Surrogates =
    [
        "\\ud800", "\\udfff", "\\udbff\\u0041", "\\udc00\\ud800", "\\ud83d\\ude00", "\\uD834",
    ];

    private readonly TempFolder temp = new();

    public SettingsStoreFuzzTests() => Log.Configure(console: false);

    public void Dispose() => temp.Dispose();

    [Fact]
    public void Every_mutation_reads_as_valid_or_is_moved_aside_whole_and_the_store_stays_usable()
    {
        var path = temp.File("config/settings.json");
        var folder = Path.GetDirectoryName(path)!;
        var original = new SettingsStore(path);
        original.SetInt("TokenCount", 42);
        original.SetInt("PlayerExperience", -1500);
        original.SetString("PlayerName", "Zoë \"the painter\"\n");
        original.SetString("Book", "Ocean ✓");
        original.SetInt("Tutorial1_Done", 1);
        Assert.True(original.Flush());
        var valid = File.ReadAllBytes(path);

        // The fixed seed makes case n damage the same bytes on every run with the same generator,
        // so the number in a failure message is enough to find it again.
        var random = new Random(20261225);
        var (readAsValid, movedAside) = (0, 0);
        for (var n = 0; n < Cases; n++)
        {
            var mutated = Mutate(valid, random);
            // Clears the files of the case before, or an old moved-aside copy would be counted for
            // this one.
            foreach (var stale in Directory.GetFiles(folder)) File.Delete(stale);
            File.WriteAllBytes(path, mutated);

            var store = new SettingsStore(path);

            var aside = Directory.GetFiles(folder, "settings.json.corrupt-*");
            if (File.Exists(path))
            {
                Assert.True(aside.Length == 0, $"case {n}: read as valid and moved aside");
                // Opening alone must not rewrite the file, even when the damage left it readable.
                Assert.Equal(mutated, File.ReadAllBytes(path));
                readAsValid++;
            }
            else
            {
                Assert.True(aside.Length == 1, $"case {n}: neither read nor moved aside");
                Assert.Equal(mutated, File.ReadAllBytes(aside[0]));
                // TokenCount may still be legible in the damaged bytes, but nothing is salvaged
                // from a file that was moved aside.
                Assert.False(store.HasKey("TokenCount"));
                movedAside++;
            }

            // The results do not matter, as a mutation may have changed a value, its kind or its
            // key. Only an exception would fail the test here.
            foreach (var key in new[] { "TokenCount", "PlayerExperience", "PlayerName", "Book", "Tutorial1_Done" })
            {
                _ = store.GetInt(key);
                _ = store.GetString(key);
            }

            // writing is slow (each write reaches the disk), so one case in a hundred also writes and reads back
            if (n % 100 == 0)
            {
                store.SetInt("TokenCount", n);
                Assert.True(store.Flush(), $"case {n}: the store could not write");
                Assert.Equal(n, new SettingsStore(path).GetInt("TokenCount"));
            }
        }

        // both roads were taken, so the mutations are neither all harmless nor all fatal
        Assert.True(readAsValid > Cases / 20 && movedAside > Cases / 20, $"{readAsValid} read as valid, {movedAside} moved aside");
    }

    /// <summary>
    /// Applies one to three random edits to a copy, so the valid bytes stay intact for the next
    /// case. Later edits work on the result of earlier ones.
    /// </summary>
    private static byte[] Mutate(byte[] valid, Random random)
    {
        var bytes = new List<byte>(valid);
        var edits = random.Next(1, 4);
        for (var e = 0; e < edits; e++)
        {
            // The position can equal the length, which means the end of the file. Inserting there
            // appends, while flipping, overwriting and removing need an existing byte and are
            // guarded for that.
            var at = random.Next(bytes.Count + 1);
            switch (random.Next(6))
            {
                case 0 when at < bytes.Count:
                    bytes[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 1 when at < bytes.Count:
                    bytes[at] = (byte)random.Next(256);
                    break;
                case 2 when at < bytes.Count:
                    // Removes one to eight bytes, cut down to what is left: a draw of 8 at three
                    // bytes from the end removes 3.
                    bytes.RemoveRange(at, Math.Min(random.Next(1, 9), bytes.Count - at));
                    break;
                case 3:
                    bytes.InsertRange(at, Enumerable.Range(0, random.Next(1, 5)).Select(_ => (byte)random.Next(256)));
                    break;
                case 4:
                    // an escaped half pair, most often at the start of a text or a key, where it is still valid JSON
                    var quotes = bytes.Select((b, i) => (b, i)).Where(x => x.b == '"').Select(x => x.i + 1).ToArray();
                    // Three times in four the escape goes right after a random quote, if there is
                    // one; otherwise it goes to the random position.
                    var into = random.Next(4) > 0 && quotes.Length > 0 ? quotes[random.Next(quotes.Length)] : at;
                    bytes.InsertRange(into, Encoding.ASCII.GetBytes(Surrogates[random.Next(Surrogates.Length)]));
                    break;
                // Also reached by draws 0 to 2 when the position is at the end, since their guards
                // fail there.
                default:
                    // a surrogate encoded straight into the bytes, which is not UTF-8
                    bytes.InsertRange(at, new byte[] { 0xED, (byte)(0xA0 + random.Next(32)), (byte)(0x80 + random.Next(64)) });
                    break;
            }
        }

        return bytes.ToArray();
    }
}
