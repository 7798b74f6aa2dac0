/*
 * Pins down the file format and failure behaviour of SaveLoad, which stores one record per slot as
 * ASCII JSON under data/<book>/<slot>.txt. Each test opens its own DataFolder, then saves and
 * loads through the static methods or writes raw bytes to stand for a file from elsewhere.
 * Failures on writing are made by replacing the static SaveLoad.WrapForWrite, which must be put
 * back afterwards because other tests share it. Log.Capture shows whether a problem was reported,
 * and how many times.
 */
using System.Text;
using System.Text.Json;
using Darkroom.Engine.Diagnostics;
using Darkroom.Engine.Mathematics;
using Darkroom.Game.Storage;
using Xunit;

namespace Darkroom.Game.Tests.Storage;

public class SaveLoadTests
{
    /// <summary>
    /// The drawing counts up from first and wraps past 255: Pair(250, 10) gives 250 to 255 and then
    /// 0 to 3. Records with different starts therefore differ from the first byte. The render holds
    /// the edges of the byte range and of its signed half.
    /// </summary>
    private static PicturesContainer Pair(byte first, int length = 300) => new()
    {
        DrawingPicture_Safe = Enumerable.Range(0, length).Select(i => (byte)(first + i)).ToArray(),
        RenderedPicture_Safe = [0, 127, 128, 255],
    };

    /// <summary>
    /// An empty slot name gives the book's folder itself, with no ".txt" added.
    /// </summary>
    [Theory]
    [InlineData("B", "0", "data/B/0.txt")]
    [InlineData("B", "12", "data/B/12.txt")]
    [InlineData("B", "", "data/B")]
    public void The_path_joins_the_data_folder_the_book_and_the_slot(string folder, string file, string expected)
    {
        using var data = new DataFolder();
        Assert.Equal(Path.Combine(data.Path, expected), SaveLoad.GetFilePath(folder, file));
    }

    [Fact]
    public void A_save_writes_pretty_ascii_json_with_bytes_as_integers_in_field_order()
    {
        using var data = new DataFolder();
        SaveLoad.Save(Pair(250, 10), "B", "3");

        var bytes = File.ReadAllBytes(Path.Combine(data.Book("B"), "3.txt"));
        // Any byte of 0x80 or above would be lost on loading, because the text is read as ASCII.
        Assert.All(bytes, b => Assert.True(b < 0x80));
        Assert.Equal((byte)'{', bytes[0]);
        var text = Encoding.ASCII.GetString(bytes);
        Assert.Contains('\n', text);

        using var document = JsonDocument.Parse(bytes);
        var members = document.RootElement.EnumerateObject().ToList();
        Assert.Equal(["DrawingPicture_Safe", "RenderedPicture_Safe"], members.Select(m => m.Name));
        // GetInt32 fails on anything but a JSON number, so this also rules out Base64, the usual
        // form of a byte array in System.Text.Json.
        Assert.Equal(Pair(250, 10).DrawingPicture_Safe!.Select(b => (int)b), members[0].Value.EnumerateArray().Select(v => v.GetInt32()));
        Assert.Equal([0, 127, 128, 255], members[1].Value.EnumerateArray().Select(v => v.GetInt32()));
    }

    [Fact]
    public void A_missing_picture_is_written_as_an_empty_array_never_as_null()
    {
        using var data = new DataFolder();
        // The render is left unset, so it is null when the record is saved. It must come back as
        // an empty array, and a reader then meets one form of "no picture" in files written here.
        SaveLoad.Save(new PicturesContainer { DrawingPicture_Safe = [1, 2] }, "B", "0");

        using var document = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(data.Book("B"), "0.txt")));
        var rendered = document.RootElement.GetProperty("RenderedPicture_Safe");
        Assert.Equal(JsonValueKind.Array, rendered.ValueKind);
        Assert.Equal(0, rendered.GetArrayLength());
        Assert.Empty(SaveLoad.Load<PicturesContainer>("B", "0")!.RenderedPicture_Safe!);
    }

    [Fact]
    public void A_record_reads_back_whatever_the_whitespace_and_texts_stay_ascii()
    {
        using var data = new DataFolder();
        Directory.CreateDirectory(data.Book("B"));
        // Written by hand with uneven whitespace, to show that loading does not depend on the
        // layout that Save produces.
        File.WriteAllText(Path.Combine(data.Book("B"), "1.txt"), "{\"DrawingPicture_Safe\":[1,2,3],\n\n\t\"RenderedPicture_Safe\" : [ 255 ] }");
        var loaded = SaveLoad.Load<PicturesContainer>("B", "1")!;
        Assert.Equal([1, 2, 3], loaded.DrawingPicture_Safe!);
        Assert.Equal([255], loaded.RenderedPicture_Safe!);

        // the text is read as ASCII: a byte above 127 counts as '?'
        File.WriteAllBytes(Path.Combine(data.Book("B"), "raw.txt"), Encoding.UTF8.GetBytes("{ \"Name\": \"Bü\" }"));
        // The letter ü takes two bytes in UTF-8, both above 127, which is why one letter becomes
        // two question marks.
        Assert.Equal("B??", SaveLoad.Load<Named>("B", "raw")!.Name);

        // Save has to escape the ü to stay within ASCII, and the escape turns back into the letter
        // on loading. A saved text thus survives, unlike the raw UTF-8 above.
        SaveLoad.Save(new Named { Name = "Bücher & Co" }, "B", "name");
        Assert.All(File.ReadAllBytes(Path.Combine(data.Book("B"), "name.txt")), b => Assert.True(b < 0x80));
        Assert.Equal("Bücher & Co", SaveLoad.Load<Named>("B", "name")!.Name);
    }

    [Fact]
    public void Saving_a_slot_again_replaces_its_file_and_leaves_no_temporary_file()
    {
        using var data = new DataFolder();
        SaveLoad.Save(Pair(1), "B", "3");
        // The second record is much shorter than the first, 20 bytes of drawing against 300.
        // Writing over the old file without cutting it would leave a tail that breaks the JSON.
        SaveLoad.Save(Pair(9, 20), "B", "3");

        Assert.Equal(Pair(9, 20).DrawingPicture_Safe, SaveLoad.Load<PicturesContainer>("B", "3")!.DrawingPicture_Safe);
        Assert.Equal(["3.txt"], Directory.GetFiles(data.Book("B")).Select(Path.GetFileName));
    }

    [Fact]
    public void A_save_that_fails_part_way_leaves_the_earlier_file_readable()
    {
        using var data = new DataFolder();
        SaveLoad.Save(Pair(1), "B", "3");
        var before = File.ReadAllBytes(Path.Combine(data.Book("B"), "3.txt"));

        var original = SaveLoad.WrapForWrite;
        // The limit of 100 bytes is far below the size of the new record, so the write breaks off
        // in the middle of the drawing.
        SaveLoad.WrapForWrite = stream => new FailingStream(stream, failAfterBytes: 100);
        try
        {
            // Save does not pass the IOException on: if it did, the test would end here. The
            // earlier file must be untouched, and the half-written temporary must be gone.
            SaveLoad.Save(Pair(50, 5000), "B", "3");
        }
        finally
        {
            SaveLoad.WrapForWrite = original;
        }

        Assert.Equal(before, File.ReadAllBytes(Path.Combine(data.Book("B"), "3.txt")));
        Assert.Equal(Pair(1).DrawingPicture_Safe, SaveLoad.Load<PicturesContainer>("B", "3")!.DrawingPicture_Safe);
        Assert.Equal(["3.txt"], Directory.GetFiles(data.Book("B")).Select(Path.GetFileName));
    }

    /// <summary>
    /// The second value is not written anywhere. Null means the book folder is not created, and an
    /// empty string means it is created but left without the slot file.
    /// </summary>
    public static TheoryData<string, string?> MissingFiles => new()
    {
        { "no book folder", null },
        { "no file in the folder", "" },
    };

    [Theory]
    [MemberData(nameof(MissingFiles))]
    public void A_missing_file_loads_as_nothing_and_logs_only_when_debugging(string why, string? content)
    {
        using var data = new DataFolder();
        if (content != null)
        {
            Directory.CreateDirectory(data.Book("B"));
        }

        using (var quiet = Log.Capture())
        {
            Assert.True(SaveLoad.Load<PicturesContainer>("B", "3") == null, why);
            Assert.Empty(quiet.Lines);
        }

        // The flag is static, so the finally block switches it off again. Left on, it would add
        // warnings to tests that expect a quiet log.
        SaveLoad.debug = true;
        try
        {
            using var loud = Log.Capture();
            Assert.Null(SaveLoad.Load<PicturesContainer>("B", "3"));
            Assert.Contains(loud.Lines, line => line.Level == LogLevel.Warning && line.Message.Contains(Path.Combine(data.Book("B"), "3.txt")));
        }
        finally
        {
            SaveLoad.debug = false;
        }
    }

    /// <summary>
    /// The rows fail at different stages: the first two are not complete JSON, the others are valid
    /// JSON of the wrong shape. 256 is one above the largest byte, and a single such number spoils
    /// the whole record.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "cut off", "{\n  \"DrawingPicture_Safe\": [\n    255,\n    216,\n" },
        { "not JSON", "\u0000\u0001garbage\u00e9" },
        { "a number that is no byte", "{ \"DrawingPicture_Safe\": [1, 256], \"RenderedPicture_Safe\": [] }" },
        { "Base64 instead of numbers", "{ \"DrawingPicture_Safe\": \"/9j/4AAQ\", \"RenderedPicture_Safe\": [] }" },
        { "a list instead of an object", "[1, 2, 3]" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_loads_as_nothing_is_moved_aside_whole_and_says_so_in_one_warning(string why, string content)
    {
        using var data = new DataFolder();
        Directory.CreateDirectory(data.Book("B"));
        var path = Path.Combine(data.Book("B"), "3.txt");
        var bytes = Encoding.UTF8.GetBytes(content);
        File.WriteAllBytes(path, bytes);

        using (var log = Log.Capture())
        {
            Assert.True(SaveLoad.Load<PicturesContainer>("B", "3") == null, why);
            // One warning for one damaged file. A second line from a deeper layer would fail here.
            var line = Assert.Single(log.Lines);
            Assert.Equal(LogLevel.Warning, line.Level);
            Assert.Contains(path, line.Message);
        }

        Assert.False(File.Exists(path));
        var aside = Assert.Single(Directory.GetFiles(data.Book("B")));
        // The copy keeps the full old name and adds a suffix, so it stays beside the slot file but
        // is no longer found under the slot's name.
        Assert.StartsWith(path + ".corrupt-", aside);
        Assert.Equal(bytes, File.ReadAllBytes(aside));

        // the slot is free again: the next load finds nothing, quietly, and a new save leaves the damaged copy be
        using (var quiet = Log.Capture())
        {
            Assert.Null(SaveLoad.Load<PicturesContainer>("B", "3"));
            Assert.Empty(quiet.Lines);
        }

        SaveLoad.Save(Pair(9), "B", "3");
        Assert.Equal(Pair(9).DrawingPicture_Safe, SaveLoad.Load<PicturesContainer>("B", "3")!.DrawingPicture_Safe);
        Assert.Equal(bytes, File.ReadAllBytes(aside));
    }

    [Fact]
    public void A_file_far_larger_than_any_slot_is_refused_before_it_is_read_and_moved_aside()
    {
        using var data = new DataFolder();
        Directory.CreateDirectory(data.Book("B"));
        var path = Path.Combine(data.Book("B"), "3.txt");
        // a valid record's opening with a hole after it: the size alone must decide, no reading of the whole
        using (var file = File.Create(path))
        {
            file.Write("{ \"DrawingPicture_Safe\": ["u8);
            // Extends the file to one byte over the limit without writing the content, so the test
            // stays quick however large MaxRecordBytes is.
            file.SetLength(SaveLoad.MaxRecordBytes + 1);
        }

        using (var log = Log.Capture())
        {
            Assert.Null(SaveLoad.Load<PicturesContainer>("B", "3"));
            var line = Assert.Single(log.Lines);
            Assert.Equal(LogLevel.Warning, line.Level);
            // The message has to give the size as the reason. The content is broken JSON as well,
            // so a loader that read it would also return null, but with another warning.
            Assert.Contains("too large", line.Message);
        }

        Assert.False(File.Exists(path));
        Assert.StartsWith(path + ".corrupt-", Assert.Single(Directory.GetFiles(data.Book("B"))));
    }

    [Fact]
    public void A_second_damaged_file_in_the_same_second_does_not_replace_the_first_copy()
    {
        using var data = new DataFolder();
        Directory.CreateDirectory(data.Book("B"));
        var path = Path.Combine(data.Book("B"), "3.txt");
        File.WriteAllText(path, "first");
        // Each load moves the file aside, which frees the path for the next write. The two loads
        // follow at once, so their copies may ask for the same name, and the second must then find
        // another.
        Assert.Null(SaveLoad.Load<PicturesContainer>("B", "3"));
        File.WriteAllText(path, "second");
        Assert.Null(SaveLoad.Load<PicturesContainer>("B", "3"));

        // Sorted by content, because the order in which the folder lists the two copies is not
        // fixed.
        var copies = Directory.GetFiles(data.Book("B")).Select(File.ReadAllText).Order().ToArray();
        Assert.True(copies is ["first", "second"] || copies.Length == 2, string.Join(",", copies));
        Assert.Equal(["first", "second"], copies);
    }

    /// <summary>
    /// A function creates the exception, so that a new one is thrown for each write. Null stands
    /// for a real obstacle on the disk in place of a simulated failure.
    /// </summary>
    public static TheoryData<string, Func<Exception>?, string> FailedWrites => new()
    {
        { "a full disk", () => new IOException("No space left on device", 28), "The disk is full" },
        { "no permission", () => new UnauthorizedAccessException("Access to the path is denied."), "No permission to write to " },
        // a file where the book folder should be makes the folder impossible to create
        { "a file in the way", null, "The file could not be written" },
    };

    [Theory]
    [MemberData(nameof(FailedWrites))]
    public void A_save_that_cannot_write_says_why_logs_a_warning_and_leaves_what_was_there(string _, Func<Exception>? failure, string reason)
    {
        using var data = new DataFolder();
        if (failure == null)
        {
            // The parent folder is real, but the book's own path is taken by a file, so the folder
            // for the slot cannot be created.
            Directory.CreateDirectory(Path.Combine(data.Path, "data"));
            File.WriteAllText(data.Book("B"), "in the way");
        }
        else
        {
            // Puts a good record in place first, so that the end of the test can check that the
            // failed save did not harm it.
            SaveLoad.Save(Pair(1), "B", "3");
        }

        var original = SaveLoad.WrapForWrite;
        // Throws as soon as the stream is to be wrapped, before any of the new record is written.
        if (failure != null) SaveLoad.WrapForWrite = _ => throw failure();
        string? problem;
        using (var log = Log.Capture())
        {
            try
            {
                // TrySave reports a failure through its return value: a text for the player when
                // the write failed. The log line is separate and names the file.
                problem = SaveLoad.TrySave(Pair(2), "B", "3");
            }
            finally
            {
                SaveLoad.WrapForWrite = original;
            }

            var line = Assert.Single(log.Lines);
            Assert.Equal(LogLevel.Warning, line.Level);
            Assert.Contains(SaveLoad.GetFilePath("B", "3"), line.Message);
        }

        Assert.NotNull(problem);
        // Compares the beginning only, because the permission message goes on after "No permission
        // to write to ".
        Assert.StartsWith(reason, problem);
        if (failure == null) Assert.Equal("in the way", File.ReadAllText(data.Book("B")));
        else Assert.Equal(Pair(1).DrawingPicture_Safe, SaveLoad.Load<PicturesContainer>("B", "3")!.DrawingPicture_Safe);
    }

    [Fact]
    public void A_saved_jpeg_round_trips_byte_for_byte()
    {
        using var data = new DataFolder();
        // Real JPEG data in place of counted bytes. The JSON step must not change a single byte,
        // as the image is encoded before saving and is not encoded again on the way.
        var pair = new PicturesContainer { DrawingPicture_Safe = DataFolder.Jpeg(new Color32(200, 30, 30)), RenderedPicture_Safe = DataFolder.Jpeg(new Color32(30, 30, 200)) };
        SaveLoad.Save(pair, "Tutorial", "0");

        var loaded = SaveLoad.Load<PicturesContainer>("Tutorial", "0")!;
        Assert.Equal(pair.DrawingPicture_Safe, loaded.DrawingPicture_Safe);
        Assert.Equal(pair.RenderedPicture_Safe, loaded.RenderedPicture_Safe);
    }

    /// <summary>
    /// A second record type, with a text in a public field, to show that SaveLoad is not tied to
    /// PicturesContainer and handles strings.
    /// </summary>
    public sealed class Named
    {
        public string Name = "";
    }

    /// <summary>
    /// Passes the first failAfterBytes bytes on to the inner stream and then fails, like a disk
    /// that fills up during a write. It can only be written to: reading, seeking and setting the
    /// length or position throw NotSupportedException.
    /// </summary>
    private sealed class FailingStream(Stream inner, int failAfterBytes) : Stream
    {
        private int written;

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => written;
        public override long Position { get => written; set => throw new NotSupportedException(); }

        /// <summary>
        /// Hands over to the span version, so both ways of writing share one count and one limit.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // With a limit of 100, 90 bytes written and a buffer of 30, room is 10: ten bytes go
            // through, written becomes 100 and the exception follows. A buffer that fits exactly
            // does not throw; the next byte does.
            var room = Math.Max(0, failAfterBytes - written);
            inner.Write(buffer[..Math.Min(room, buffer.Length)]);
            written += Math.Min(room, buffer.Length);
            if (buffer.Length > room)
            {
                // Pushes the accepted bytes out before failing, so that a partial file really
                // exists when SaveLoad has to clean up.
                inner.Flush();
                throw new IOException("No space left on device");
            }
        }

        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            // Closes the wrapped stream too. An open handle could keep the temporary file from
            // being deleted on some systems.
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }
}
