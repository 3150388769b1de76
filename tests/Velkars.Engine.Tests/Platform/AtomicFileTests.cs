/*
 * Checks that AtomicFile replaces a file whole or leaves it alone, using real files in a folder of
 * each test's own. A write goes to AtomicFile.TempPath first and is then renamed over the target,
 * so the first two tests look at both places afterwards. Errors reach the caller as exceptions.
 */
using System.Text;
using Velkars.Engine.Platform;

namespace Velkars.Engine.Tests.Platform;

public class AtomicFileTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_write_leaves_the_new_content_whole_and_no_temporary_file(bool fileExisted)
    {
        using var folder = new TempFolder();
        string path = folder.File("state.bin");
        if (fileExisted)
            File.WriteAllText(path, "an older and much longer content than the new one");

        AtomicFile.WriteAllText(path, "new ü");

        // Comparing all bytes also proves that no tail of the longer old text remains.
        Assert.Equal(Encoding.UTF8.GetBytes("new ü"), File.ReadAllBytes(path)); // no byte-order mark
        Assert.False(File.Exists(AtomicFile.TempPath(path)));
    }

    [Fact]
    public void A_failed_write_keeps_the_old_file_removes_the_temporary_one_and_reports_the_error()
    {
        using var folder = new TempFolder();
        // The target is a non-empty folder: the temporary file is written, the rename over it fails.
        string path = folder.File("taken");
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "inside"), "old");

        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllBytes(path, [1, 2, 3]));

        Assert.Equal("old", File.ReadAllText(Path.Combine(path, "inside")));
        Assert.False(File.Exists(AtomicFile.TempPath(path)));
    }

    [Fact]
    public void A_missing_folder_is_an_error_for_the_caller()
    {
        using var folder = new TempFolder();
        // The write does not create missing parent folders.
        Assert.Throws<DirectoryNotFoundException>(() => AtomicFile.WriteAllText(folder.File("no/such/file"), "x"));
    }
}
