/*
 * Tests SaveStore against real files: saved records, recovery from damaged files, path checks,
 * images and directories, and the background write queue. A store made by NewStore over the same
 * directory plays the part of the next start of the game, since it knows nothing but what reached
 * the disk. Records saved with the Cache settings stay in memory until StoreCachedFile or
 * QueueCachedFile writes them, whereas DefaultSettings write at once. Queue tests call Flush
 * before they look at the files directly, so that work still waiting cannot change the outcome
 * later.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Services;
using PumpWash.Platform.Storage;

namespace PumpWash.Platform.Tests.Storage;

public partial class SaveStoreTests : StoreFixture
{
    // A record shaped like the game's saved progress: camelCase public fields, lists, arrays, vectors
    // and an element type that has only a constructor with parameters.
    public sealed class Progress
    {
        /// <summary>
        /// The field names are part of the file format; the tests look them up in the JSON.
        /// </summary>
        public int level;
        public float coins;
        public int xpLevel = 1;
        public List<Placed> mergeButtons = new();
        public bool[] placeFieldLocks = [];
        public bool vibrationOn = true;
    }

    /// <summary>
    /// With no parameterless constructor, the serializer has to call this one and matches its
    /// parameters to the fields by name. Renaming one without the other breaks loading.
    /// </summary>
    public sealed class Placed
    {
        public int index;
        public Vector3 position;

        public Placed(int index, Vector3 position)
        {
            this.index = index;
            this.position = position;
        }
    }

    // How the test record becomes JSON: public fields by camelCase name, as the game's record is saved;
    // named floating-point literals so a NaN that slipped in does not fail the whole save.
    [System.Text.Json.Serialization.JsonSourceGenerationOptions(IncludeFields = true, PropertyNameCaseInsensitive = true,
        PropertyNamingPolicy = System.Text.Json.Serialization.JsonKnownNamingPolicy.CamelCase,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals)]
    [System.Text.Json.Serialization.JsonSerializable(typeof(Progress))]
    private sealed partial class ProgressJson : System.Text.Json.Serialization.JsonSerializerContext;

    /// <summary>
    /// The generated description of Progress, handed to Save and Load so that the store itself
    /// needs no knowledge of the type.
    /// </summary>
    private static System.Text.Json.Serialization.Metadata.JsonTypeInfo<Progress> Json => ProgressJson.Default.Progress;

    /// <summary>
    /// Settings that keep a save in the store's memory until the cached file is written.
    /// </summary>
    private static SaveSettings Cache(SaveStore store) => store.DefaultSettings.WithLocation(SaveLocation.Cache);

    /// <summary>
    /// Apart from the level, which the caller picks, the values differ from the initialisers of
    /// Progress, so a field that was not read back shows up in AssertSame.
    /// </summary>
    private static Progress Sample(int level) => new()
    {
        level = level,
        coins = 12.5f,
        xpLevel = 3,
        mergeButtons = { new Placed(2, new Vector3(1.5f, -2f, 0.25f)), new Placed(0, Vector3.Zero) },
        placeFieldLocks = [true, false, true],
        vibrationOn = false,
    };

    /// <summary>
    /// Progress and Placed have no equality of their own, so they are compared field by field. A
    /// field added to Progress must be added here too, or its loss goes unnoticed.
    /// </summary>
    private static void AssertSame(Progress expected, Progress actual)
    {
        Assert.Equal(expected.level, actual.level);
        Assert.Equal(expected.coins, actual.coins);
        Assert.Equal(expected.xpLevel, actual.xpLevel);
        Assert.Equal(expected.placeFieldLocks, actual.placeFieldLocks);
        Assert.Equal(expected.vibrationOn, actual.vibrationOn);
        // Checked before the loop, which indexes both lists by the expected count.
        Assert.Equal(expected.mergeButtons.Count, actual.mergeButtons.Count);
        for (var i = 0; i < expected.mergeButtons.Count; i++)
        {
            Assert.Equal(expected.mergeButtons[i].index, actual.mergeButtons[i].index);
            Assert.Equal(expected.mergeButtons[i].position, actual.mergeButtons[i].position);
        }
    }

    /// <summary>Two stores, so the file holds level 2 and its backup level 1.</summary>
    private void WriteSaveWithBackup()
    {
        var store = NewStore();
        store.Save("gameState", Sample(1), Json, Cache(store));
        // Checked here so that a failed set-up is not mistaken for a failure of the test that uses
        // it.
        Assert.True(store.StoreCachedFile());
        store.Save("gameState", Sample(2), Json, Cache(store));
        Assert.True(store.StoreCachedFile());
    }

    // ---- records -----------------------------------------------------------------------------

    [Fact]
    public void StoreCachedFile_ThenNewStore_ReadsBackEveryFieldWithTheirNames()
    {
        var store = NewStore();
        store.Save("gameState", Sample(4), Json, Cache(store));
        Assert.True(store.StoreCachedFile());

        // The new store has a cache of its own, so the record can reach it through the file alone.
        var reloaded = NewStore();
        var loaded = reloaded.Load("gameState", new Progress(), Json, Cache(reloaded));

        AssertSame(Sample(4), loaded);
        // The raw text is checked as well, because loading ignores case and would hide a change in
        // how the names are written.
        var json = JsonNode.Parse(File.ReadAllText(dir.PathOf("save.json")))!;
        Assert.Equal(4, (int)json["gameState"]!["level"]!);
        // The vector is stored as an object with x, y and z, which depends on fields being
        // included and on the camelCase policy.
        Assert.Equal(1.5f, (float)json["gameState"]!["mergeButtons"]![0]!["position"]!["x"]!);
        Assert.Equal(3, json["gameState"]!["placeFieldLocks"]!.AsArray().Count);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void SaveToCache_WithoutStoreCachedFile_IsLostOnTheNextStart()
    {
        var store = NewStore();
        store.Save("gameState", Sample(1), Json, Cache(store));
        // Level 1 reaches the disk here; level 7 below stays in memory.
        store.StoreCachedFile();
        store.Save("gameState", Sample(7), Json, Cache(store));
        // The running store sees its newest value even though the file is older.
        Assert.Equal(7, store.Load("gameState", new Progress(), Json, Cache(store)).level);

        var restarted = NewStore();

        Assert.Equal(1, restarted.Load("gameState", new Progress(), Json, Cache(restarted)).level);
    }

    [Fact]
    public void SaveWithFileLocation_WritesTheFileAtOnce()
    {
        var store = NewStore();
        store.Save("gameState", Sample(3), Json, store.DefaultSettings);

        // Neither StoreCachedFile nor Flush was called, so the file must be complete by the time
        // Save returns.
        var other = new SaveStore(dir.Data);

        AssertSame(Sample(3), other.Load("gameState", new Progress(), Json, other.DefaultSettings));
    }

    [Fact]
    public void Load_MissingKey_GivesTheDefaultWithoutComplaint()
    {
        var store = NewStore();
        var fallback = new Progress { level = 9 };

        // The very object passed in comes back, not a copy of it.
        Assert.Same(fallback, store.Load("gameState", fallback, Json, Cache(store)));
        // A missing key is normal on a first start, so not even an information line is allowed.
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Load_RecordThatDoesNotFitTheType_LogsAndGivesTheDefault_WhileLoadNodeStillReadsIt()
    {
        // Valid JSON with text where Progress has an int. The file as a whole is sound, so this is
        // a matter for one record and not for the backup.
        File.WriteAllText(dir.PathOf("save.json"), """{ "gameState": { "level": "three", "coins": 5.5 } }""");
        var store = NewStore();
        var fallback = new Progress();

        var loaded = store.Load("gameState", fallback, Json, Cache(store));
        var node = store.LoadNode("gameState", Cache(store));

        // The record is refused as a whole: the coins that could have been read do not end up in a
        // half-filled object.
        Assert.Same(fallback, loaded);
        // One error for two reads: Load reports the mismatch, and LoadNode, which does no
        // conversion, has nothing to report.
        Assert.Single(log.Errors);
        Assert.Equal(5.5f, (float)node!["coins"]!);
    }

    [Fact]
    public void Save_NotANumber_IsStoredAndReadBack()
    {
        var store = NewStore();
        // JSON has no number for NaN, so it is written as the string "NaN", which the number
        // handling of ProgressJson allows in both directions.
        store.Save("gameState", new Progress { coins = float.NaN }, Json, Cache(store));

        Assert.True(store.StoreCachedFile());
        var reloaded = NewStore();
        // NaN is not equal to itself, so the == operator could not check this.
        Assert.True(float.IsNaN(reloaded.Load("gameState", new Progress(), Json, Cache(reloaded)).coins));
    }

    // ---- damaged files ----------------------------------------------------------------------

    public static TheoryData<string, byte[], bool> DamagedSaves()
    {
        // Valid as it stands, so in the first case the cut alone is what damages it.
        var whole = System.Text.Encoding.UTF8.GetBytes(
            """{ "gameState": { "level": 2, "coins": 12.5, "mergeButtons": [ { "index": 2, "position": { "x": 1, "y": 2, "z": 3 } } ] } }""");
        var garbage = new byte[700];
        new Random(3).NextBytes(garbage);
        var data = new TheoryData<string, byte[], bool>();
        // Each kind of damage appears twice, once with a backup to fall back on and once without.
        foreach (var withBackup in new[] { true, false })
        {
            data.Add("cut off half way", whole[..(whole.Length / 2)], withBackup);
            data.Add("empty", [], withBackup);
            data.Add("garbage", garbage, withBackup);
            data.Add("zeros, as after a power cut", new byte[512], withBackup);
            // This and the next two are valid JSON, but a save must have an object at the top to
            // hold its keys.
            data.Add("a list at the top", "[1, 2, 3]"u8.ToArray(), withBackup);
            data.Add("a number at the top", "42"u8.ToArray(), withBackup);
            data.Add("null at the top", "null"u8.ToArray(), withBackup);
            // Five thousand open brackets go far past the default depth limit of 64 in
            // System.Text.Json. The load has to end in an ordinary failure, not in an exhausted
            // stack.
            data.Add("nested too deeply", System.Text.Encoding.ASCII.GetBytes("{\"a\":" + new string('[', 5000)), withBackup);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(DamagedSaves))]
    public void LoadDefaultFileIntoCache_DamagedFile_MovesItAsideAndLoadsTheBackupOrFresh(string kind, byte[] content, bool withBackup)
    {
        // The damage then replaces the file with level 2, which leaves level 1 in the backup as
        // the one to be found.
        if (withBackup) WriteSaveWithBackup();
        else File.Delete(dir.PathOf("save.json.bak"));
        File.WriteAllBytes(dir.PathOf("save.json"), content);

        var store = NewStore();
        // No file holds level -1, so getting it back proves that nothing was loaded.
        var loaded = store.Load("gameState", new Progress { level = -1 }, Json, Cache(store));

        Assert.Equal(withBackup ? 1 : -1, loaded.level);
        Assert.NotEmpty(log.Errors);
        // The damaged file is kept byte for byte under its new name, so it can still be examined.
        Assert.Equal(content, File.ReadAllBytes(dir.PathOf("save.json.damaged-1")));
        // The next start must not meet the damage again.
        log.Clear();
        // Nothing was saved in between, so the first start alone must have left a state that loads
        // cleanly.
        var next = NewStore();
        Assert.Equal(withBackup ? 1 : -1, next.Load("gameState", new Progress { level = -1 }, Json, Cache(next)).level);
        // Written as a count because Assert.Empty takes no message to carry the case name.
        Assert.True(log.Errors.Count() == 0, kind);
    }

    [Fact]
    public void LoadDefaultFileIntoCache_BackupDamagedToo_StartsFreshAndKeepsBothFiles()
    {
        WriteSaveWithBackup();
        // Cut off after the key, so the main file cannot be parsed and the backup is tried.
        File.WriteAllText(dir.PathOf("save.json"), "{ \"gameState\": ");
        File.WriteAllText(dir.PathOf("save.json.bak"), "garbage");

        var store = NewStore();

        Assert.False(store.HasKey("gameState"));
        Assert.True(File.Exists(dir.PathOf("save.json.damaged-1")));
        // The unreadable backup stays under its own name; the main file is the one that is moved.
        Assert.True(File.Exists(dir.PathOf("save.json.bak")));
    }

    [Fact]
    public void LoadDefaultFileIntoCache_SecondDamage_GetsItsOwnName()
    {
        File.WriteAllText(dir.PathOf("save.json"), "first damage");
        // Creating the store is enough to move the file aside, which frees the name save.json for
        // the second damage.
        NewStore();
        File.WriteAllText(dir.PathOf("save.json"), "second damage");
        NewStore();

        Assert.Equal("first damage", File.ReadAllText(dir.PathOf("save.json.damaged-1")));
        // The number counts up instead of replacing the earlier damaged file.
        Assert.Equal("second damage", File.ReadAllText(dir.PathOf("save.json.damaged-2")));
    }

    [Fact]
    public void CrashBeforeTheRename_OldFileStillLoadsAndTheHalfWrittenTemporaryIsRemoved()
    {
        WriteSaveWithBackup();
        // What a kill during the next store leaves behind: a temporary file cut off half way.
        var pending = System.Text.Encoding.UTF8.GetBytes("""{ "gameState": { "level": 3, "coi""");
        // The temporary holds level 3, the main file 2 and the backup 1, so the level loaded below
        // tells which of them was read.
        File.WriteAllBytes(dir.PathOf("save.json.tmp"), pending);

        var store = NewStore();

        Assert.Equal(2, store.Load("gameState", new Progress(), Json, Cache(store)).level);
        Assert.False(File.Exists(dir.PathOf("save.json.tmp")));
        // A leftover temporary is an expected trace of a killed process, so it is cleared without
        // an error.
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void StoreCachedFile_KeepsThePreviousFileAsBackup()
    {
        WriteSaveWithBackup();

        var backup = JsonNode.Parse(File.ReadAllText(dir.PathOf("save.json.bak")))!;
        var current = JsonNode.Parse(File.ReadAllText(dir.PathOf("save.json")))!;

        Assert.Equal(1, (int)backup["gameState"]!["level"]!);
        Assert.Equal(2, (int)current["gameState"]!["level"]!);
        // The temporary becomes the save by a rename, so none is left after a successful store.
        Assert.False(File.Exists(dir.PathOf("save.json.tmp")));
    }

    [Fact]
    public void StoreCachedFile_UnwritableDirectory_ReturnsFalseAndLogs()
    {
        // A file where the data directory should be: nothing can be created under it.
        var blocked = Path.Combine(dir.Root, "blocked");
        File.WriteAllText(blocked, "not a directory");
        // Built directly so that it can point at the blocked path, which is why the cache is
        // loaded by hand on the next line.
        var store = new SaveStore(blocked);
        store.LoadDefaultFileIntoCache();
        // Saving to the cache touches no disk, so the failure surfaces at StoreCachedFile, as a
        // return value and not as an exception.
        store.Save("gameState", Sample(1), Json, Cache(store));

        Assert.False(store.StoreCachedFile());
        Assert.NotEmpty(log.Errors);
    }

    // ---- paths ------------------------------------------------------------------------------

    [Theory]
    [InlineData("../outside.png")]
    [InlineData("cleanableTextures/0/../../../outside.png")]
    [InlineData("..\\outside.png")]
    [InlineData("cleanableTextures\\..\\..\\outside.png")]
    [InlineData("../data-sibling/outside.png")]
    [InlineData("/tmp/outside.png")]
    [InlineData("C:\\outside.png")]
    [InlineData("C:outside.png")]
    [InlineData("bad\0name.png")]
    public void PathThatLeavesTheDataDirectory_IsRefusedByEveryOperation(string path)
    {
        // Backslashes and drive letters must be refused on all systems, even where they are
        // ordinary characters in a name. The data-sibling case starts with the same text as the
        // data directory, so comparing prefixes without a closing separator would let it through.
        // The second path goes two levels down and three up, which ends one level above.
        var store = NewStore();
        var image = new Image(2, 2);

        Assert.Null(store.ResolvePath(path));
        Assert.False(store.SaveImage(path, image));
        Assert.Null(store.LoadImage(path));
        Assert.False(store.DirectoryExists(path));
        Assert.Null(store.ListFiles(path));
        Assert.False(store.DeleteDirectory(path));
        Assert.NotEmpty(log.Errors);
        // The data directory is still the sole entry beside which a stray file would have landed,
        // so no operation wrote there before refusing.
        Assert.Equal(["data"], Directory.GetFileSystemEntries(dir.Root).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("cleanableTextures/0/Body.png", "cleanableTextures/0/Body.png")]
    [InlineData("cleanableTextures/0/../1/Body.png", "cleanableTextures/1/Body.png")]
    [InlineData("cleanableTextures/", "cleanableTextures")]
    [InlineData("cleanableTextures/0/Wheel part.png", "cleanableTextures/0/Wheel part.png")]
    public void PathInsideTheDataDirectory_ResolvesUnderIt(string path, string expected)
    {
        var store = NewStore();

        // Steps upwards are allowed while the result stays inside, and they are folded away; a
        // trailing slash is dropped. The expected path is written with slashes and converted to
        // the separator of the system.
        Assert.Equal(Path.Combine(dir.Data, expected.Replace('/', Path.DirectorySeparatorChar)), store.ResolvePath(path));
    }

    // ---- images and directories --------------------------------------------------------------

    [Fact]
    public void SaveImage_CreatesTheDirectories_AndLoadImageReadsThePixels()
    {
        var store = NewStore();
        var image = new Image(5, 4);
        // Random bytes, so swapped channels or rows would not go unnoticed.
        new Random(1).NextBytes(image.Pixels);

        Assert.True(store.SaveImage("cleanableTextures/0/Body.png", image));
        var loaded = store.LoadImage("cleanableTextures/0/Body.png");

        Assert.True(store.DirectoryExists("cleanableTextures/0"));
        Assert.Equal(image.Pixels, loaded!.Pixels);
        // The folder may be given with a trailing slash, and the names come back without it.
        Assert.Equal(["Body.png"], store.ListFiles("cleanableTextures/0/"));
    }

    [Fact]
    public void SaveImage_ReplacesTheFileOfTheSameName()
    {
        var store = NewStore();
        store.SaveImage("t/a.png", new Image(3, 3));
        // Two pixels of four bytes. It is smaller than the first image, so a file overwritten in
        // place without being shortened would keep old bytes at its end.
        var second = new Image(2, 1, [1, 2, 3, 4, 5, 6, 7, 8]);

        store.SaveImage("t/a.png", second);

        Assert.Equal(second.Pixels, store.LoadImage("t/a.png")!.Pixels);
    }

    [Fact]
    public void SaveImage_NotPng_IsRefused()
    {
        var store = NewStore();

        // The extension decides, although the image itself could be encoded.
        Assert.False(store.SaveImage("t/a.jpg", new Image(1, 1)));
        Assert.False(File.Exists(dir.PathOf("t/a.jpg")));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("damaged")]
    public void LoadImage_MissingOrDamagedFile_GivesNullAndAnInformationLine(string kind)
    {
        var store = NewStore();
        if (kind == "damaged")
        {
            Directory.CreateDirectory(dir.PathOf("t"));
            // The signature and header chunk of a PNG take 33 bytes, so 30 bytes end inside the
            // header chunk.
            File.WriteAllBytes(dir.PathOf("t/a.png"), Png.Encode(new Image(8, 8))[..30]);
        }

        Assert.Null(store.LoadImage("t/a.png"));
        // A picture that cannot be read is no error for the store: one information line, and null
        // for the caller to handle.
        Assert.Single(log.Infos);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void ListFiles_GivesSortedNamesWithoutHalfWrittenFiles()
    {
        var store = NewStore();
        var folder = dir.PathOf("t");
        Directory.CreateDirectory(Path.Combine(folder, "sub"));
        foreach (var name in new[] { "b.png", "a.png", "B.png", "c.txt", "a.png.tmp", "Body.png.png" })
            File.WriteAllText(Path.Combine(folder, name), "x");

        // Names sort by character code, so capitals come before small letters, and "B.png" before
        // "Body.png.png" because a dot comes before "o". The subfolder and the temporary file are
        // left out.
        Assert.Equal(["B.png", "Body.png.png", "a.png", "b.png", "c.txt"], store.ListFiles("t"));
    }

    [Fact]
    public void ListFiles_MissingDirectory_GivesNullWithoutComplaint()
    {
        var store = NewStore();

        Assert.False(store.DirectoryExists("cleanableTextures/5/"));
        // Null means there is no such directory, which a caller can tell from an empty list.
        Assert.Null(store.ListFiles("cleanableTextures/5/"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void DeleteDirectory_RemovesNestedContentButNotItsNeighbours()
    {
        var store = NewStore();
        store.SaveImage("cleanableTextures/0/Body.png", new Image(1, 1));
        store.SaveImage("cleanableTextures/1/Body.png", new Image(1, 1));
        // Lies one level deeper, so the deletion has to be recursive.
        store.SaveImage("cleanableTextures/1/deep/x.png", new Image(1, 1));

        Assert.True(store.DeleteDirectory("cleanableTextures/1/"));

        Assert.False(store.DirectoryExists("cleanableTextures/1"));
        Assert.True(store.DirectoryExists("cleanableTextures/0"));
    }

    [Fact]
    public void DeleteDirectory_MissingDirectory_ReturnsTrueAndLogsNothing()
    {
        var store = NewStore();

        // A directory that is already gone counts as deleted, so callers need not check first.
        Assert.True(store.DeleteDirectory("cleanableTextures/3/"));
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData("")]
    [InlineData(".")]
    [InlineData("cleanableTextures/..")]
    public void DeleteDirectory_TheDataDirectoryItself_IsRefusedAndTheSaveSurvives(string path)
    {
        WriteSaveWithBackup();
        var store = NewStore();

        // All these paths resolve to the data directory itself. That lies within the allowed area,
        // so a check against leaving it is not enough and the deletion needs a refusal of its own,
        // or it would take the saves with it.
        Assert.False(store.DeleteDirectory(path));
        Assert.True(File.Exists(dir.PathOf("save.json")));
    }
    // ---- the write queue ------------------------------------------------------------------------

    private static Image Filled(int size, byte red)
    {
        // The red value marks which version of a picture was written, so two images of the same
        // size can be told apart. Expected pictures are made by this method too, so rounding in
        // the colour conversion cannot upset a comparison.
        var image = new Image(size, size);
        image.Fill(new Color(red / 255f, 0.5f, 0.25f));
        return image;
    }

    [Fact]
    public void QueueImage_SeveralForOnePathThenLoad_ReadsTheNewestAndWritesEveryOtherPath()
    {
        var store = NewStore();
        for (var i = 0; i < 20; i++)
        {
            // The same path is queued twenty times with a new red value, mixed with twenty paths
            // that are used once.
            Assert.True(store.QueueImage("cleanableTextures/0/Body.png", Filled(64, (byte)i)));
            Assert.True(store.QueueImage($"cleanableTextures/0/Part{i}.png", Filled(8, (byte)i)));
        }

        // The read waits for the writes of its path.
        Assert.Equal(Filled(64, 19).Pixels, store.LoadImage("cleanableTextures/0/Body.png")!.Pixels);
        // Twenty parts and one body. Flush has not been called yet, so the listing itself has to
        // take the queued writes into account.
        Assert.Equal(21, store.ListFiles("cleanableTextures/0")!.Length);
        store.Flush();
        Assert.Equal(0, store.QueuedWriteCount);
        // Searches the whole tree, since a temporary is written beside its target.
        Assert.Empty(Directory.GetFiles(dir.Data, "*" + SaveStore.TemporarySuffix, SearchOption.AllDirectories));
    }

    [Fact]
    public void QueueImage_ThenDeleteDirectory_NothingComesBackOnceTheQueueIsDone()
    {
        var store = NewStore();
        // Ten larger images make it likely that writes are still waiting when the deletion
        // arrives.
        for (var i = 0; i < 10; i++) store.QueueImage($"cleanableTextures/3/Part{i}.png", Filled(128, 1));
        store.QueueImage("cleanableTextures/4/Body.png", Filled(8, 2));

        Assert.True(store.DeleteDirectory("cleanableTextures/3"));
        // Gives a write that outlived the deletion the time to bring the folder back before the
        // check.
        store.Flush();

        Assert.False(Directory.Exists(Path.Combine(dir.Data, "cleanableTextures", "3")));
        Assert.True(File.Exists(Path.Combine(dir.Data, "cleanableTextures", "4", "Body.png")));
    }

    [Fact]
    public void DeleteDirectoryInBackground_TakesWhatCameBeforeItAndNothingAfter()
    {
        var store = NewStore();
        // Written at once, so the deletion meets a file on disk as well as writes still in the
        // queue.
        store.SaveImage("cleanableTextures/3/Old.png", new Image(1, 1));
        for (var i = 0; i < 10; i++) store.QueueImage($"cleanableTextures/3/Part{i}.png", Filled(128, 1));
        store.QueueImage("cleanableTextures/4/Body.png", Filled(8, 2));

        Assert.True(store.DeleteDirectoryInBackground("cleanableTextures/3/"));
        // Queued after the deletion, so it must run after it and create the folder anew. If the
        // two changed places, this picture would be lost.
        store.QueueImage("cleanableTextures/3/Queued.png", Filled(8, 3));
        store.Flush();

        // The old file and the ten parts are gone, and the later one is alone in the folder.
        Assert.Equal(["Queued.png"], store.ListFiles("cleanableTextures/3")!);
        Assert.True(File.Exists(Path.Combine(dir.Data, "cleanableTextures", "4", "Body.png")));
    }

    [Fact]
    public void DeleteDirectoryInBackground_ThenAReadOrAWriteThere_WaitsForTheDeletion()
    {
        var store = NewStore();
        store.SaveImage("cleanableTextures/3/Body.png", Filled(8, 1));
        // The worker is kept busy, so the deletion is still waiting when the reader and the writer come.
        for (var i = 0; i < 10; i++) store.QueueImage($"cleanableTextures/5/Part{i}.png", Filled(256, 1));

        Assert.True(store.DeleteDirectoryInBackground("cleanableTextures/3"));

        // The file was on disk when the deletion was queued, so null shows that the read waited
        // instead of finding the old picture.
        Assert.Null(store.LoadImage("cleanableTextures/3/Body.png"));
        // A direct write has to wait too; otherwise the pending deletion would remove the new file
        // afterwards.
        Assert.True(store.SaveImage("cleanableTextures/3/Body.png", Filled(8, 2)));
        store.Flush();
        // Read after the flush, when a deletion running late would already have done its harm.
        Assert.Equal(Filled(8, 2).Pixels, store.LoadImage("cleanableTextures/3/Body.png")!.Pixels);
    }

    [Theory]
    [InlineData("")]
    [InlineData("cleanableTextures/..")]
    [InlineData("../outside")]
    public void DeleteDirectoryInBackground_OutsideOrTheDataDirectoryItself_IsRefused(string path)
    {
        WriteSaveWithBackup();
        var store = NewStore();

        Assert.False(store.DeleteDirectoryInBackground(path));
        // Lets a deletion that was queued despite the refusal run before the file is looked for.
        store.Flush();
        Assert.True(File.Exists(dir.PathOf("save.json")));
    }

    [Theory]
    [InlineData("../outside.png")]
    [InlineData("cleanableTextures/0/Body.jpg")]
    public void QueueImage_RefusedPath_ReturnsFalseAndQueuesNothing(string path)
    {
        var store = NewStore();

        // Both the path and the extension are checked during the call, so the caller learns of a
        // refusal at once and not from the worker.
        Assert.False(store.QueueImage(path, Filled(4, 1)));
        Assert.Equal(0, store.QueuedWriteCount);
    }

    [Fact]
    public void QueueCachedFile_AfterImages_WritesTheRecordLastAndAtomically()
    {
        var store = NewStore();
        var image = Path.Combine(dir.Data, "cleanableTextures", "0", "Body.png");
        var record = Path.Combine(dir.Data, "save.json");
        // Made before the watcher starts, so the folder is already being watched when the image is
        // renamed into it.
        Directory.CreateDirectory(Path.GetDirectoryName(image)!);
        // Each file appears by a rename of its temporary; the system reports the renames in the order they happened.
        var appeared = new System.Collections.Concurrent.ConcurrentQueue<string>();
        using var watcher = new FileSystemWatcher(dir.Data) { IncludeSubdirectories = true };
        watcher.Renamed += (_, e) => appeared.Enqueue(e.FullPath);
        watcher.EnableRaisingEvents = true;

        // A large image takes longer to write than the small record, so a record that did not wait
        // its turn would appear first.
        store.QueueImage("cleanableTextures/0/Body.png", Filled(256, 7));
        store.Save("gameState", Sample(5), Json, Cache(store));
        // The record is captured at this moment with level 5, and the file must show that state
        // even though the cache changes before the write is done.
        Assert.True(store.QueueCachedFile());
        store.Save("gameState", Sample(6), Json, Cache(store)); // after the snapshot: waits for the next write
        store.Flush();

        // Reports from the watcher can arrive after Flush has returned, so the test waits up to
        // ten seconds for them.
        Assert.True(SpinWait.SpinUntil(() => appeared.Contains(record), TimeSpan.FromSeconds(10)), "the record never appeared");
        var order = appeared.ToList();
        Assert.Contains(image, order);
        Assert.True(order.IndexOf(image) < order.IndexOf(record), "the record appeared before its image: " + string.Join(", ", order));
        var loaded = NewStore().Load("gameState", new Progress(), Json, store.DefaultSettings);
        // Level 6 was saved to the cache after the snapshot, and Flush finishes queued work
        // without storing the cache again.
        Assert.Equal(5, loaded.level);
        Assert.False(File.Exists(record + SaveStore.TemporarySuffix));
    }
}
