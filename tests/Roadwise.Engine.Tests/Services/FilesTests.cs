/*
 * Runs Files against a temporary folder that each test gets afresh and Dispose removes. One test
 * feeds it paths that are not plainly inside its data dir, the other writes, overwrites and reads
 * back a nested file. Both finish by listing the real folder, so a stray file counts as a failure
 * too.
 */
namespace Roadwise.Engine.Tests;

public sealed class FilesTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData("../x")]
    [InlineData("..")]
    [InlineData("maps/../../x")]
    [InlineData("maps\\..\\..\\x")]
    [InlineData("/etc/passwd")]
    [InlineData("{data}/inside-but-absolute")]
    [InlineData("")]
    public void Paths_that_are_not_plainly_inside_the_data_dir_are_refused(string path)
    {
        var dataDir = Path.Combine(_dir.Path, "data");
        // The temporary folder is not known in an attribute, so the marker is filled in here. The
        // result lies inside the data dir and must be refused only because it is absolute.
        path = path.Replace("{data}", dataDir, StringComparison.Ordinal);
        var files = new Files(dataDir);

        var refused = Assert.Throws<ArgumentException>(() => files.WriteAllBytes(path, [1, 2, 3]));
        Assert.Contains($"'{path}'", refused.Message);
        Assert.Throws<ArgumentException>(() => files.ReadAllBytes(path));
        Assert.Throws<ArgumentException>(() => files.Exists(path));
        Assert.Throws<ArgumentException>(() => files.CreateDirectory(path));

        // The data dir is a child of this folder, so a write to "../x" would land here and be
        // found.
        Assert.Empty(Directory.GetFileSystemEntries(_dir.Path, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void Written_files_are_read_back_and_replace_the_old_content_without_leftovers()
    {
        var files = new Files(_dir.Path);

        files.WriteAllBytes("pictures/ads/banner.png", [1, 2, 3]);
        // Two bytes over three: a write that did not cut the old content would read back as 4, 5,
        // 3.
        files.WriteAllBytes("pictures/ads/banner.png", [4, 5]);

        Assert.True(files.Exists("pictures/ads/banner.png"));
        Assert.True(files.Exists("pictures/ads"));
        Assert.False(files.Exists("pictures/other.png"));
        Assert.Equal(new byte[] { 4, 5 }, files.ReadAllBytes("pictures/ads/banner.png"));
        Assert.Equal(Path.Combine(_dir.Path, "pictures", "ads", "banner.png"), files.FullPath("pictures/ads/banner.png"));
        Assert.Equal(new[] { "banner.png" }, Directory.GetFiles(Path.Combine(_dir.Path, "pictures", "ads")).Select(Path.GetFileName));
    }
}
