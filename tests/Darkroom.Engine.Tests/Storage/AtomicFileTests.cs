/*
 * Exercises AtomicFile, which writes through a temporary file so that the target holds either its
 * old contents or the complete new ones. Replace overwrites and TryCreate refuses a taken name.
 * Tests work in a temporary folder of their own and list it after the call, since a forgotten
 * temporary would show up there as an extra name.
 */
using System.Text;
using Darkroom.Engine.Storage;
using Xunit;

namespace Darkroom.Engine.Tests.Storage;

public sealed class AtomicFileTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Theory]
    [InlineData(true, null)]
    [InlineData(false, ".own.tmp")]
    public void A_replace_swaps_in_the_new_contents_and_leaves_only_the_file(bool forceToDisk, string? temporaryName)
    {
        // None of these parent folders has been asked for yet, so the first Replace has to make
        // them; the second then meets an existing file.
        var path = temp.File("folder/made/for/it.txt");
        AtomicFile.Replace(path, "old"u8.ToArray());
        AtomicFile.Replace(path, "new"u8.ToArray(), forceToDisk, temporaryName == null ? null : temp.File("folder/made/for/" + temporaryName));

        Assert.Equal("new", File.ReadAllText(path));
        Assert.Equal(["it.txt"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
    }

    [Fact]
    public void A_create_never_replaces_a_taken_name_and_leaves_no_temporary()
    {
        var path = temp.File("export.png");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        Assert.True(AtomicFile.TryCreate(path, "first"u8.ToArray()));
        // A taken name is an ordinary outcome, reported as false and not as an exception.
        Assert.False(AtomicFile.TryCreate(path, "second"u8.ToArray()));

        Assert.Equal("first", File.ReadAllText(path));
        Assert.Equal(["export.png"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
    }

    [Fact]
    public void A_write_that_fails_part_way_keeps_the_old_file_removes_the_temporary_and_rethrows()
    {
        var path = temp.File("settings.json");
        File.WriteAllText(path, "the old file");

        var failure = Assert.Throws<IOException>(() => AtomicFile.Replace(path, stream =>
        {
            stream.Write(Encoding.UTF8.GetBytes("half of the new"));
            stream.Flush();
            // Checked inside the callback to prove that the temporary exists when the failure
            // strikes. Otherwise the clean folder at the end could just mean that nothing had been
            // written yet.
            Assert.True(File.Exists(AtomicFile.DefaultTemporaryPath(path)));
            throw new IOException("No space left on device");
        }));

        Assert.Equal("No space left on device", failure.Message);
        Assert.Equal("the old file", File.ReadAllText(path));
        Assert.Equal(["settings.json"], Directory.GetFiles(temp.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_fails_and_leaves_what_was_there()
    {
        // a file where the folder should be
        File.WriteAllText(temp.File("book"), "in the way");

        // ThrowsAny also accepts types derived from IOException, such as
        // DirectoryNotFoundException, where Throws would demand the exact type.
        Assert.ThrowsAny<IOException>(() => AtomicFile.Replace(temp.File("book/3.txt"), [1, 2, 3]));
        Assert.Equal("in the way", File.ReadAllText(temp.File("book")));
    }
}
