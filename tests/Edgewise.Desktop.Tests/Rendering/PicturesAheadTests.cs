/*
 * Runs PicturesAhead over a small temporary folder of real image files and follows what happens to
 * each picture: read, perhaps uploaded, then taken by a scene or freed. Start launches the read
 * and waits for it, UploadNext turns one read picture into a texture, and TryTake hands over
 * whichever of the two exists. The upload and release callbacks only record numbers in _uploads
 * and _released, which the tests compare to see who owns a texture.
 */
using Edgewise.Desktop.Rendering;
using Raylib_cs;
using Xunit;

namespace Edgewise.Desktop.Tests.Rendering;

/// <summary>
/// Pictures read ahead by their file are what a scene later takes: each file once, never one that changed since
/// its read, and nothing uploaded is left unfreed. Textures are stood in for by numbers (no window needed).
/// </summary>
public sealed class PicturesAheadTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance of the class for each test case, so the random name gives each
    /// case its own folder and changed files cannot leak into another.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "edgewise-ahead-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Serves both as the count of uploads and as the source of texture numbers: the first upload
    /// returns 1, the second 2, so no two textures share a number.
    /// </summary>
    private int _uploads;
    private readonly List<int> _released = new();

    public PicturesAheadTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "ui"));
        WritePicture("coin.png", 8, 8, Color.Gold);
        WritePicture("ui/button.png", 16, 4, Color.Blue);
        File.WriteAllText(Path.Combine(_root, "notes.txt"), "not a picture");
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Pictures are looked up by full path. GetFullPath also evens out the separators, so
    /// "ui/button.png" becomes the same path on Windows.
    /// </summary>
    private string Full(string relative) => Path.GetFullPath(Path.Combine(_root, relative));

    /// <summary>
    /// Writing to an existing name replaces the file, which the stale-read test relies on. The
    /// image lives in native memory, so it is unloaded even when the export fails.
    /// </summary>
    private void WritePicture(string relative, int w, int h, Color colour)
    {
        var image = Raylib.GenImageColor(w, h, colour);
        try { Assert.True(Raylib.ExportImage(image, Full(relative))); }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>
    /// Waits until the reading is done, so that counts and takes do not depend on timing. Nothing
    /// is uploaded yet: that happens only as a test calls UploadNext. The names in skip stand for
    /// files whose textures already exist.
    /// </summary>
    private PicturesAhead<int> Start(params string[] skip)
    {
        var ahead = PicturesAhead<int>.Start(_root, new HashSet<string>(skip.Select(Full)), _ => ++_uploads, _released.Add);
        ahead.Reading.Wait();
        return ahead;
    }

    [Theory]
    // Taken after its upload: the texture; taken before it: the read picture, for the scene to upload.
    [InlineData(true)]
    [InlineData(false)]
    public void A_picture_read_ahead_is_taken_once_and_a_second_take_finds_nothing(bool uploadedFirst)
    {
        using var ahead = Start();
        // Two, not three: notes.txt lies in the folder but is not counted as a picture.
        Assert.Equal(2, ahead.Count);
        if (uploadedFirst)
        {
            while (ahead.UploadNext()) { }
            Assert.Equal(2, _uploads);
        }
        Assert.True(ahead.TryTake(Full("ui/button.png"), out var texture, out var picture));
        if (uploadedFirst)
        {
            Assert.NotNull(texture);
            Assert.Null(picture);
        }
        else
        {
            Assert.Null(texture);
            Assert.NotNull(picture);
            Assert.Equal((16, 4), (picture!.Width, picture.Height));
            Assert.NotNull(picture.Chain);
        }
        Assert.False(ahead.TryTake(Full("ui/button.png"), out _, out _));
        Assert.Equal(1, ahead.Count);
        // Taking a texture passes it to the caller, so it must not be released here as well.
        Assert.Empty(_released);
    }

    [Fact]
    public void A_taken_picture_is_not_uploaded_afterwards_and_each_picture_is_uploaded_once()
    {
        using var ahead = Start();
        Assert.True(ahead.TryTake(Full("coin.png"), out _, out _));
        Assert.True(ahead.UploadNext());
        Assert.False(ahead.UploadNext());
        Assert.Equal(1, _uploads);
        Assert.Equal(1, ahead.Uploaded);
    }

    [Theory]
    // Another size, or the same size written again later: either way the read is stale.
    [InlineData(8, 8, true)]
    [InlineData(32, 8, false)]
    public void A_file_changed_after_its_read_is_not_taken_and_its_upload_is_freed(int w, int h, bool sameSize)
    {
        using var ahead = Start();
        // Uploads first, so that there is a texture that the refused take has to free.
        while (ahead.UploadNext()) { }
        var coin = Full("coin.png");
        WritePicture("coin.png", w, h, Color.Red);
        // A rewrite at the same size may land within the same tick of the file clock; moving the
        // time on five seconds makes the change certain to show.
        if (sameSize) File.SetLastWriteTimeUtc(coin, File.GetLastWriteTimeUtc(coin).AddSeconds(5));
        Assert.False(ahead.TryTake(coin, out var texture, out var picture));
        Assert.Null(texture);
        Assert.Null(picture);
        Assert.Single(_released);
        // The file untouched is still taken.
        Assert.True(ahead.TryTake(Full("ui/button.png"), out _, out _));
    }

    [Fact]
    public void A_deleted_file_is_not_taken()
    {
        using var ahead = Start();
        File.Delete(Full("coin.png"));
        Assert.False(ahead.TryTake(Full("coin.png"), out _, out _));
    }

    [Fact]
    public void Files_on_the_gpu_already_and_files_never_listed_are_not_read()
    {
        using var ahead = Start("coin.png");
        Assert.Equal(1, ahead.Count);
        Assert.False(ahead.TryTake(Full("coin.png"), out _, out _));
        Assert.False(ahead.TryTake(Full("notes.txt"), out _, out _));
        Assert.False(ahead.TryTake(Full("missing.png"), out _, out _));
        Assert.True(ahead.TryTake(Full("ui/button.png"), out _, out _));
    }

    [Fact]
    public void What_no_scene_took_is_freed_at_the_end()
    {
        // Disposed by hand rather than with using, because the checks have to come after it.
        var ahead = Start();
        while (ahead.UploadNext()) { }
        Assert.True(ahead.TryTake(Full("coin.png"), out var taken, out _));
        ahead.Dispose();
        Assert.Single(_released);
        // The released number must be the button's: freeing the coin's would pull a texture from
        // under the scene that took it.
        Assert.NotEqual(taken!.Value, _released[0]);
    }

    [Fact]
    public void A_file_that_does_not_read_as_a_picture_is_taken_as_unreadable()
    {
        // The scene shows it white, as a picture loaded on the spot that does not read.
        File.WriteAllText(Full("broken.png"), "not a picture at all");
        using var ahead = Start();
        // The take succeeds although the file is broken; Readable is what tells the caller, so a
        // true result alone does not promise pixels.
        Assert.True(ahead.TryTake(Full("broken.png"), out var texture, out var picture));
        Assert.Null(texture);
        Assert.False(picture!.Readable);
        Assert.True(ahead.TryTake(Full("coin.png"), out _, out var coin));
        Assert.True(coin!.Readable);
    }
}
