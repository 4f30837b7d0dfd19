/*
 * Checks how StateManager keeps the pictures of a level's cleanable parts as files named
 * cleanableTextures/<level>/<part>.png in the data directory. Tests store pictures with
 * SetCleanableTextures, then read them back through GetCleanableTextures or look at the files
 * themselves. Writing happens in the background, so a test that looks for written files flushes
 * first, itself or through TextureFiles. Part names become file names, which is why several tests
 * are about names alone.
 */
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Services;
using PumpWash.State;

namespace PumpWash.Tests.State;

public class CleanableTextureStoreTests
{
    private static StateManager State => StateManager.Instance!;

    /// <summary>
    /// The picture has one flat colour, so comparing Pixels tells two pictures apart by colour, not
    /// by layout.
    /// </summary>
    private static Image Picture(Color color)
    {
        var image = new Image(3, 2);
        image.Fill(color);
        return image;
    }

    /// <summary>
    /// Without parts this gives the root folder that holds all levels.
    /// </summary>
    private static string TexturePath(TestGame game, params string[] parts) =>
        Path.Combine(new[] { game.DataDirectory, "cleanableTextures" }.Concat(parts).ToArray());

    /// <summary>Every file under the data directory, relative to it, except the game's own logs and save.</summary>
    /// <remarks>The pictures are written behind the game; the listing waits for them.</remarks>
    private static string[] TextureFiles(TestGame game)
    {
        State.FlushCleanableTextures();
        // Keeps files lying directly in the data directory as well as those under
        // cleanableTextures, so a part that climbs out of its folder still shows: from level 0,
        // "../Evil" would end as cleanableTextures/Evil.png and "../../Evil" as Evil.png. The
        // save.json prefix also drops the backup and temporary files beside the save.
        return Directory.GetFiles(game.DataDirectory, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(game.DataDirectory, f).Replace('\\', '/'))
            .Where(f => f.StartsWith("cleanableTextures/", StringComparison.Ordinal) || !f.Contains('/'))
            .Where(f => f != GameHost.LogFileName && f != GameHost.PublisherEventFileName && !f.StartsWith("save.json", StringComparison.Ordinal))
            .OrderBy(f => f, StringComparer.Ordinal)
            .ToArray();
    }

    [Fact]
    public void SetAndGet_BodyAndWheelOnLevel0_OneFilePerPartAndSameKeysBack()
    {
        using var game = new TestGame(TestContent.Boards(1));
        var body = Picture(new Color(1f, 0f, 0f));
        // Half transparent, so the round trip covers the alpha channel too.
        var wheel = Picture(new Color(0f, 0f, 1f, 0.5f));

        State.SetCleanableTextures(0, new Dictionary<string, Image> { ["Body"] = body, ["Wheel"] = wheel });

        Assert.Equal(new[] { "cleanableTextures/0/Body.png", "cleanableTextures/0/Wheel.png" }, TextureFiles(game));
        var loaded = State.GetCleanableTextures(0);
        // Sorted before comparing, because the order in which the parts are loaded is not part of
        // the contract.
        Assert.Equal(new[] { "Body", "Wheel" }, loaded.Keys.OrderBy(k => k));
        Assert.Equal(body.Pixels, loaded["Body"].Pixels);
        Assert.Equal(wheel.Pixels, loaded["Wheel"].Pixels);
    }

    /// <summary>
    /// A level that was never cleaned is a normal case: the result is an empty dictionary, not
    /// null, and nothing is logged.
    /// </summary>
    [Fact]
    public void Get_LevelWithoutDirectory_IsEmptyAndLogsNothing()
    {
        using var game = new TestGame(TestContent.Boards(1));
        using var log = Log.Capture();

        Assert.Empty(State.GetCleanableTextures(12));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Only the last extension is taken off when reading: the part "Body.png" is stored as
    /// Body.png.png and must come back as "Body.png", not as "Body".
    /// </summary>
    [Fact]
    public void Get_FileNamedBodyPngPng_IsReadUnderKeyBodyPng()
    {
        using var game = new TestGame(TestContent.Boards(1));
        State.SetCleanableTextures(2, new Dictionary<string, Image> { ["Body.png"] = Picture(new Color(0f, 1f, 0f)) });
        State.FlushCleanableTextures();

        Assert.True(File.Exists(TexturePath(game, "2", "Body.png.png")));
        Assert.Equal(new[] { "Body.png" }, State.GetCleanableTextures(2).Keys);
    }

    [Fact]
    public void Get_UnreadableFile_LogsItAndLoadsTheRest()
    {
        using var game = new TestGame(TestContent.Boards(1));
        State.SetCleanableTextures(0, new Dictionary<string, Image> { ["Body"] = Picture(new Color(1f, 1f, 1f)) });
        // Makes sure the level's folder exists before the broken file is written into it by hand.
        State.FlushCleanableTextures();
        File.WriteAllText(TexturePath(game, "0", "Broken.png"), "not a picture");
        using var log = Log.Capture();

        var loaded = State.GetCleanableTextures(0);

        Assert.Equal(new[] { "Body" }, loaded.Keys);
        Assert.Contains("Could not load the image cleanableTextures/0/Broken.png!", log.Infos);
    }

    /// <summary>
    /// Saving merges by part: a name in the dictionary overwrites its file, and a part that is not
    /// mentioned keeps the picture it had.
    /// </summary>
    [Fact]
    public void Set_ExistingFiles_ReplacesNamedPartsAndLeavesOthers()
    {
        using var game = new TestGame(TestContent.Boards(1));
        State.SetCleanableTextures(0, new Dictionary<string, Image>
        {
            ["Body"] = Picture(new Color(1f, 0f, 0f)), ["Old"] = Picture(new Color(0f, 0f, 0f)),
        });
        var cleaner = Picture(new Color(0.2f, 0.4f, 0.6f));

        State.SetCleanableTextures(0, new Dictionary<string, Image> { ["Body"] = cleaner });

        // There is no flush before this read, so loading must already see pictures whose writing
        // was only just requested.
        var loaded = State.GetCleanableTextures(0);
        Assert.Equal(cleaner.Pixels, loaded["Body"].Pixels);
        Assert.True(loaded.ContainsKey("Old"));
    }

    [Fact]
    public void Remove_OneLevel_DeletesOnlyThatLevelAndMissingLevelLogsNothing()
    {
        using var game = new TestGame(TestContent.Boards(1));
        var textures = new Dictionary<string, Image> { ["Body"] = Picture(new Color(1f, 0f, 0f)) };
        State.SetCleanableTextures(0, textures);
        State.SetCleanableTextures(1, textures);
        using var log = Log.Capture();

        State.RemoveCleanableTextures(0);
        // Level 5 never had a folder; removing it must be a silent no-op.
        State.RemoveCleanableTextures(5);

        Assert.Equal(new[] { "cleanableTextures/1/Body.png" }, TextureFiles(game));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void RemoveAll_ThenSave_LevelDirectoryIsCreatedAgain()
    {
        using var game = new TestGame(TestContent.Boards(1));
        var textures = new Dictionary<string, Image> { ["Body"] = Picture(new Color(1f, 0f, 0f)) };
        State.SetCleanableTextures(0, textures);
        State.SetCleanableTextures(3, textures);

        State.RemoveCleanableTextures();
        // Checked without a flush, so the removal must be complete on return, with no earlier
        // write still able to bring the folder back.
        Assert.False(Directory.Exists(TexturePath(game)));
        Assert.Empty(State.GetCleanableTextures(0));

        State.SetCleanableTextures(3, textures);
        Assert.Equal(new[] { "cleanableTextures/3/Body.png" }, TextureFiles(game));
    }

    /// <summary>
    /// Covers parent steps, separators of both kinds and a rooted path. The refusal applies to the
    /// one name, so "Body" from the same dictionary is still written.
    /// </summary>
    [Theory]
    [InlineData("../Evil")]
    [InlineData("../../Evil")]
    [InlineData("..")]
    [InlineData("Sub/Part")]
    [InlineData("..\\Evil")]
    [InlineData("/tmp/pumpwash-rooted-part")]
    public void Set_UnsafePartName_IsRefusedAndOtherPartsAreSaved(string name)
    {
        using var game = new TestGame(TestContent.Boards(1));
        using var log = Log.Capture();

        State.SetCleanableTextures(0, new Dictionary<string, Image>
        {
            [name] = Picture(new Color(1f, 0f, 0f)), ["Body"] = Picture(new Color(0f, 1f, 0f)),
        });

        Assert.Equal(new[] { "Refused the unsafe cleanable part name " + name + "!" }, log.Infos);
        Assert.Equal(new[] { "cleanableTextures/0/Body.png" }, TextureFiles(game));
        // Path.Combine drops everything before a rooted part, so the /tmp name would land at its
        // own path, outside the folder that TextureFiles lists.
        Assert.False(File.Exists(name + ".png"));
    }

    /// <summary>
    /// Guards against a check that is too strict: two dots inside a name are no parent step, and
    /// ".hidden" must lose only its .png ending when read back.
    /// </summary>
    [Theory]
    [InlineData("a..b")]
    [InlineData("Wheel 2")]
    [InlineData(".hidden")]
    public void Set_UnusualButSafePartName_IsKeptAsItIs(string name)
    {
        using var game = new TestGame(TestContent.Boards(1));

        State.SetCleanableTextures(0, new Dictionary<string, Image> { [name] = Picture(new Color(1f, 0f, 0f)) });

        Assert.Equal(new[] { "cleanableTextures/0/" + name + ".png" }, TextureFiles(game));
        Assert.Equal(new[] { name }, State.GetCleanableTextures(0).Keys);
    }
}
