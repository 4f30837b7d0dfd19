/*
 * Puts obstacles into a temporary data directory, runs SaveStore against them and then checks both
 * the disk and the captured log. The directory, the log and NewStore come from StoreFixture.
 * Folders called "elsewhere" are made under the root, beside the data directory, to stand for
 * files the store must leave alone. Calls that could hang on a pipe go through WithoutBlocking, so
 * a hang becomes a failed assertion.
 */
using System.Runtime.InteropServices;
using System.Text;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Services;
using PumpWash.Platform.Storage;

namespace PumpWash.Platform.Tests.Storage;

/// <summary>The save store on a machine that works against it: pipes, links, oversized files, writes that fail.</summary>
public class HostileFileSystemTests : StoreFixture
{
    /// <summary>
    /// Makes a named pipe and returns 0 on success. The mode is a set of octal permission bits; C#
    /// has no octal literals, so callers convert "644" from base 8.
    /// </summary>
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo(string path, int mode);

    /// <summary>Runs a store call that must not block; a generous limit that only matters when it does.</summary>
    private static T WithoutBlocking<T>(Func<T> call)
    {
        // Opening a pipe that has no other end can wait forever, so the call runs on another
        // thread and this one only waits for it up to the limit.
        var task = Task.Run(call);
        Assert.True(task.Wait(TimeSpan.FromSeconds(60)), "the call blocked on a file that is not a regular file");
        return task.Result;
    }

    // ---- files that are not regular files ----------------------------------------------------

    [Fact]
    public void LoadImage_NamedPipeWherePictureShouldBe_IsSkippedWithOneInformationLine()
    {
        if (OperatingSystem.IsWindows()) return; // no named pipes in the file system there
        // mkfifo does not create missing folders, so the level folder has to exist first.
        Directory.CreateDirectory(dir.PathOf("cleanableTextures/0"));
        Assert.Equal(0, MakeFifo(dir.PathOf("cleanableTextures/0/Body.png"), Convert.ToInt32("644", 8)));
        var store = NewStore();

        var image = WithoutBlocking(() => store.LoadImage("cleanableTextures/0/Body.png"));

        Assert.Null(image);
        // An unusable picture counts as one to skip, not as a failure: one information line and no
        // error.
        Assert.Single(log.Infos);
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData("a named pipe")]
    [InlineData("larger than any game writes")]
    public void LoadDefaultFileIntoCache_SaveThatIsNoPlainSaveFile_IsMovedAsideAndTheBackupLoads(string kind)
    {
        var first = NewStore();
        first.Save("gameState", new System.Text.Json.Nodes.JsonObject { ["level"] = 1 }, first.DefaultSettings);
        // The second save turns the first into the backup. With save.json deleted below, level 1
        // is all that is left to load.
        first.Save("gameState", new System.Text.Json.Nodes.JsonObject { ["level"] = 2 }, first.DefaultSettings);
        File.Delete(dir.PathOf("save.json"));
        if (kind == "a named pipe")
        {
            if (OperatingSystem.IsWindows()) return;
            Assert.Equal(0, MakeFifo(dir.PathOf("save.json"), Convert.ToInt32("644", 8)));
        }
        else
        {
            // Well-formed, but a long unknown list no game writes.
            var junk = new StringBuilder("{\"gameState\": {\"level\": 9}, \"junk\": [");
            while (junk.Length <= RecordFileMaxBytes) junk.Append("12345678,");
            // The closing "0]}" keeps the text valid JSON, so its size is the only ground for
            // refusing it.
            File.WriteAllText(dir.PathOf("save.json"), junk.Append("0]}").ToString());
        }

        // Making the store is the step that must not hang on the pipe; the LoadNode below asks
        // only the cache.
        var store = WithoutBlocking(NewStore);

        // The number tells the source: 1 is the backup, 2 was in the deleted save and 9 is in the
        // oversized one.
        Assert.Equal(1, (int)store.LoadNode("gameState", store.DefaultSettings.WithLocation(SaveLocation.Cache))!["level"]!);
        Assert.True(File.Exists(dir.PathOf("save.json.damaged-1")));
        Assert.Contains(log.Errors, e => e.Contains("is damaged"));
    }

    /// <summary>
    /// The junk text has to grow past this, 4,194,304 bytes. It is plain ASCII, so its length in
    /// characters equals its size in bytes.
    /// </summary>
    private const long RecordFileMaxBytes = 4L * 1024 * 1024;

    // ---- links that lead out -----------------------------------------------------------------

    [Fact]
    public void SaveImage_TextureFolderIsALinkOutOfTheDataDirectory_IsRefusedAndNothingIsWrittenThere()
    {
        var outside = Path.Combine(dir.Root, "elsewhere");
        Directory.CreateDirectory(outside);
        Directory.CreateSymbolicLink(dir.PathOf("cleanableTextures"), outside);
        var store = NewStore();

        Assert.False(store.SaveImage("cleanableTextures/0/Body.png", new Image(2, 2)));
        Assert.False(store.QueueImage("cleanableTextures/0/Body.png", new Image(2, 2)));
        Assert.Null(store.ListFiles("cleanableTextures"));
        // Writes out whatever is queued, so a picture accepted by mistake would show up in the
        // outside folder.
        store.Flush();

        Assert.Empty(Directory.GetFileSystemEntries(outside));
        Assert.Contains(log.Errors, e => e.Contains("a link leads it out"));
    }

    [Theory]
    [InlineData("the level folder")]
    [InlineData("the texture folder")]
    public void DeleteDirectory_FolderIsALinkOutOfTheDataDirectory_DeletesNothingOutside(string which)
    {
        var outside = Path.Combine(dir.Root, "elsewhere");
        Directory.CreateDirectory(Path.Combine(outside, "keep"));
        File.WriteAllText(Path.Combine(outside, "Body.png"), "the player's own picture");
        // The link is either the folder to be deleted or its parent. In the second case the path
        // leaves the data directory one step earlier.
        var link = which == "the level folder" ? "cleanableTextures/3" : "cleanableTextures";
        // The link to level 3 needs a real parent folder to sit in.
        if (which == "the level folder") Directory.CreateDirectory(dir.PathOf("cleanableTextures"));
        Directory.CreateSymbolicLink(dir.PathOf(link), outside);
        var store = NewStore();

        Assert.False(store.DeleteDirectory("cleanableTextures/3"));
        // The result is not checked here, only that the outside files survive.
        store.DeleteDirectory("cleanableTextures"); // a fresh start: the link stays, and what it points to

        Assert.Equal("the player's own picture", File.ReadAllText(Path.Combine(outside, "Body.png")));
        Assert.True(Directory.Exists(Path.Combine(outside, "keep")));
    }

    [Fact]
    public void DeleteDirectory_FilesTheGameDidNotWrite_StayWithTheirFolder()
    {
        var store = NewStore();
        store.SaveImage("cleanableTextures/2/Body.png", new Image(1, 1));
        File.WriteAllText(dir.PathOf("cleanableTextures/2/notes.txt"), "mine");
        var outside = Path.Combine(dir.Root, "elsewhere");
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "Wheel.png"), "not the game's");
        // A link with a picture's name: following it would reach a file outside the data
        // directory.
        File.CreateSymbolicLink(dir.PathOf("cleanableTextures/2/Wheel.png"), Path.Combine(outside, "Wheel.png"));

        // Reports success although the folder remains, because the store's own picture is gone and
        // the rest was not its to delete.
        Assert.True(store.DeleteDirectory("cleanableTextures/2"));

        Assert.False(File.Exists(dir.PathOf("cleanableTextures/2/Body.png")));
        Assert.Equal("mine", File.ReadAllText(dir.PathOf("cleanableTextures/2/notes.txt")));
        Assert.Equal("not the game's", File.ReadAllText(Path.Combine(outside, "Wheel.png")));
    }

    [Fact]
    public void ResolvePath_LinkInsideThatStaysInside_IsFollowed()
    {
        Directory.CreateDirectory(dir.PathOf("real"));
        Directory.CreateSymbolicLink(dir.PathOf("cleanableTextures"), dir.PathOf("real"));
        var store = NewStore();

        // The counterpart to the refused links: this one ends inside the data directory, so the
        // picture must land in the folder it points to.
        Assert.True(store.SaveImage("cleanableTextures/0/Body.png", new Image(1, 1)));

        Assert.True(File.Exists(dir.PathOf("real/0/Body.png")));
    }

    [Fact]
    public void ResolvePath_LinkLoop_IsRefused()
    {
        File.CreateSymbolicLink(dir.PathOf("a"), dir.PathOf("b"));
        // The two links point at each other, so following them never reaches a real path. The
        // store must give up and return null.
        File.CreateSymbolicLink(dir.PathOf("b"), dir.PathOf("a"));
        var store = NewStore();

        Assert.Null(store.ResolvePath("a/Body.png"));
    }

    // ---- writes that fail ------------------------------------------------------------------------

    [Fact]
    public void FailedImageWrite_LeavesNoTemporaryFileBehind_AndOldLeftoversGoAtTheStart()
    {
        var store = NewStore();
        // A folder where the picture should be: the temporary file is written, the rename fails.
        Directory.CreateDirectory(dir.PathOf("cleanableTextures/0/Body.png"));
        // The Replace turns the path into folder 0, which exists at this point; folder 1 is never
        // made.
        File.WriteAllText(dir.PathOf("cleanableTextures/1/Wheel.png.tmp".Replace("/1/", "/0/")), "left by a run that failed");

        Assert.False(store.SaveImage("cleanableTextures/0/Body.png", new Image(4, 4)));
        // The store clears up the temporary file of its own failed write at once. The older
        // Wheel.png.tmp waits for RemoveTemporaryFiles.
        Assert.False(File.Exists(dir.PathOf("cleanableTextures/0/Body.png.tmp")));

        store.RemoveTemporaryFiles("cleanableTextures");
        Assert.Empty(Directory.GetFiles(dir.Data, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void WritesThatKeepFailing_AreLoggedOncePerKind_AndTheRecoveryIsSaid()
    {
        // A file where the data directory should be: every write fails, the same way each time.
        var blocked = Path.Combine(dir.Root, "blocked");
        File.WriteAllText(blocked, "in the way");
        var store = new SaveStore(Path.Combine(blocked, "data"));
        store.LoadDefaultFileIntoCache();
        // Goes to the cache only, so that StoreCachedFile has something to write in each round
        // below.
        store.Save("gameState", new System.Text.Json.Nodes.JsonObject { ["level"] = 1 }, store.DefaultSettings.WithLocation(SaveLocation.Cache));

        for (var save = 0; save < 3; save++)
        {
            // Three rounds of five make 15 failing pictures, along with three failing writes of
            // the save file.
            for (var part = 0; part < 5; part++) store.QueueImage($"cleanableTextures/0/Part{part}.png", new Image(2, 2), $"Could not save image Part{part}!");
            store.Flush();
            Assert.False(store.StoreCachedFile());
        }

        // One error for the pictures and one for the save file, however often each fails.
        Assert.Equal(2, log.Errors.Count());
        // The caller's own message is likewise kept for the first failing picture only.
        Assert.Equal(["Could not save image Part0!"], log.Infos);
        Assert.True(store.DefaultFileFailing);

        File.Delete(blocked);
        // With the blocking file gone the data directory can be created, so the same call now
        // succeeds and clears the failing flag.
        Assert.True(store.StoreCachedFile());
        Assert.False(store.DefaultFileFailing);
        Assert.Contains("Back to normal: the save file save.json.", log.Infos);
    }
}
