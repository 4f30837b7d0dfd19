/*
 * Starts the whole game on damaged copies of one good save and checks that undamaged values
 * survive, that losses are logged and that the game can save again. A test builds the damaged
 * bytes with the helpers at the end, has the RealSave fixture lay them out in a directory of its
 * own, and passes that to Play, which runs the game and returns an Outcome. CheckRecord and
 * CheckTexturesKept then compare it with the saved record, the older backup and first-start
 * values. The fixture is shared between tests, so helpers change copies of its bytes, and case
 * directories are deleted in finally blocks.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Services;
using PumpWash.Platform.Storage;
using PumpWash.State;
using PumpWash.Tests.State;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace PumpWash.Tests.Reliability;

using PumpWash.Levels;

/// <summary>
/// Whatever lies in the data directory, the game starts, says what it threw away and keeps every value
/// that was still good. Each case damages a copy of a real save (<see cref="RealSave"/>) and starts the
/// whole game on it.
/// </summary>
public class BadSaveFileTests(RealSave save, ITestOutputHelper output) : IClassFixture<RealSave>
{
    /// <summary>
    /// Used by the sweep and by the garbage image. Another value changes which bytes are hit, and
    /// so the case names in a failure report.
    /// </summary>
    private const int Seed = 20240611;
    private static readonly string[] Fields = GameStateSnapshot.FieldNames;
    /// <summary>
    /// The first-start values in snapshot form. CheckRecord compares with them to notice that a
    /// saved value was dropped.
    /// </summary>
    private static readonly Dictionary<string, string> Fresh = GameStateSnapshot.Of(new GameState());
    /// <summary>
    /// Written with forward slashes because it is also part of the expected log texts, besides
    /// being joined to the case directory.
    /// </summary>
    private static readonly string TextureDirectory = "cleanableTextures/" + RealSave.SavedLevel + "/";

    /// <summary>
    /// How far a case may fall back to the older save. Never: the record is judged field by field.
    /// Allowed: the whole backup is accepted too, if an error was logged. Required: nothing but the
    /// whole backup passes, with the file reported as damaged.
    /// </summary>
    private enum Backup { Never, Allowed, Required }

    /// <summary>What one start on a damaged directory showed.</summary>
    private sealed class Outcome
    {
        public required Dictionary<string, string> Loaded;
        public required List<MergeButtonData> LoadedButtons;
        /// <summary>
        /// Like Infos, empty until the end of Play, which fills it after the last save so that
        /// messages from loading, playing and saving are all in it.
        /// </summary>
        public required string[] Errors;
        public required string[] Infos;
        /// <summary>
        /// Counted as soon as the dirty object has loaded, before the extra seconds of play.
        /// </summary>
        public required int BoardButtons;
        /// <summary>
        /// Copies taken right after loading, so that later painting cannot change what a test
        /// compares.
        /// </summary>
        public required Dictionary<string, byte[]> PartPixels;
        public required Dictionary<string, byte[]> PartTemplatePixels;

        public bool Logged(string text) => Errors.Contains(text) || Infos.Contains(text);
    }

    // ---- whole files ------------------------------------------------------------------------

    public static TheoryData<string> WholeFileCases() => new(WholeFiles.Keys);

    // Cases where the file is no save at all: the backup (one save older) must come back.
    private static readonly Dictionary<string, Func<RealSave, byte[]>> WholeFiles = new()
    {
        ["empty file"] = _ => [],
        ["only whitespace"] = _ => "  \n\t "u8.ToArray(),
        ["zeros, as after a power cut"] = s => new byte[s.SaveBytes.Length],
        ["utf-16 with its byte-order mark"] = s => [0xFF, 0xFE, .. Encoding.Unicode.GetBytes(Encoding.UTF8.GetString(s.SaveBytes))],
        ["two utf-8 byte-order marks"] = s => [0xEF, 0xBB, 0xBF, 0xEF, 0xBB, 0xBF, .. s.SaveBytes],
        ["a byte-order mark in the middle"] = s => Insert(s.SaveBytes, s.SaveBytes.Length / 2, [0xEF, 0xBB, 0xBF]),
        ["null at the top"] = _ => "null"u8.ToArray(),
        ["a list at the top"] = s => [(byte)'[', .. s.SaveBytes, (byte)']'],
        ["a string at the top"] = _ => "\"gameState\""u8.ToArray(),
        ["coins as the token NaN"] = s => WithRawField(s, "coins", "NaN"),
        ["coins as the token Infinity"] = s => WithRawField(s, "coins", "Infinity"),
        ["coins as the token -Infinity"] = s => WithRawField(s, "coins", "-Infinity"),
        ["10,000 nested arrays as coins"] = s => WithRawField(s, "coins", Nested('[', ']', 10_000)),
        ["10,000 nested objects as a button position"] = s => WithRawButton(s, 0, "position", Nested("{\"x\":", "}", 10_000, "0")),
        ["100,000 nested arrays at the top"] = _ => Encoding.ASCII.GetBytes(Nested('[', ']', 100_000)),
        ["a record nested one level past the reader's limit"] = s => WithTopLevelKey(s, "extra", Nested('[', ']', 64)),
        ["an unterminated string"] = s => Encoding.UTF8.GetBytes(Text(s).Replace("\"coins\"", "\"coins")),
        ["a comment"] = s => Encoding.UTF8.GetBytes(Text(s).Replace("\"coins\"", "/* cheat */ \"coins\"")),
        ["an invalid utf-8 sequence in a key"] = s => Replace(s.SaveBytes, "\"coins\""u8.ToArray(), [0x22, 0x63, 0xC3, 0x28, 0x22]),
    };

    /// <summary>
    /// The file must yield nothing, so the whole record comes from the backup, and the damaged
    /// bytes must lie unchanged in the .damaged-1 file. The textures are separate files and have to
    /// survive.
    /// </summary>
    [Theory]
    [MemberData(nameof(WholeFileCases))]
    public void Start_SaveFileThatIsNoSave_LoadsTheBackupAndKeepsTheDamagedFileAside(string kind)
    {
        var file = WholeFiles[kind](save);
        var dir = save.NewCase(file);
        try
        {
            var outcome = Play(kind, dir, seconds: 2f);

            CheckRecord(kind, outcome, touched: null, Backup.Required);
            Assert.Equal(file, File.ReadAllBytes(Path.Combine(dir, RealSave.SaveFile + ".damaged-1")));
            CheckTexturesKept(kind, outcome);
        }
        finally { RealSave.DeleteCase(dir); }
    }

    [Theory]
    [InlineData("no backup", false)]
    [InlineData("with backup", true)]
    public void Start_DirectoryWhereTheSaveFileShouldBe_StartsAndSavesAgain(string kind, bool withBackup)
    {
        var dir = save.NewCase(withBackup: withBackup);
        // The file has to go first, since a directory cannot be created under the name of an
        // existing file. The inner directory makes it non-empty, so the last check can tell that
        // it was moved aside with its content.
        File.Delete(Path.Combine(dir, RealSave.SaveFile));
        Directory.CreateDirectory(Path.Combine(dir, RealSave.SaveFile, "inner"));
        try
        {
            var outcome = Play(kind, dir, seconds: 2f);

            // Without a backup nothing is left to read, and first-start values are the right
            // result. That the game saves again is checked inside Play, which reads the save file
            // back from the path the directory had blocked.
            if (withBackup) CheckRecord(kind, outcome, touched: null, Backup.Required);
            else Assert.Equal(Fresh, outcome.Loaded);
            Assert.NotEmpty(outcome.Errors);
            Assert.True(Directory.Exists(Path.Combine(dir, RealSave.SaveFile + ".damaged-1", "inner")), "the directory is kept aside");
        }
        finally { RealSave.DeleteCase(dir); }
    }

    [Theory]
    [InlineData("an empty object")]
    [InlineData("the record under a key in other case")]
    [InlineData("only another record")]
    [InlineData("the record is a list")]
    [InlineData("the record is a number")]
    [InlineData("the record is an empty object")]
    public void Start_SaveFileWithoutTheGameRecord_LoadsTheRecordOfTheBackup(string kind)
    {
        // Swaps the gameState record inside the parsed save, so the file stays valid JSON and just
        // the record is of the wrong shape.
        byte[] WithRecord(string json)
        {
            var records = JsonNode.Parse(save.SaveBytes)!.AsObject();
            records["gameState"] = JsonNode.Parse(json);
            return Encoding.UTF8.GetBytes(records.ToJsonString());
        }
        // Here the file can be read as JSON but holds no usable record. The last arm serves "only
        // another record", and any name added to the cases without an arm of its own would land
        // there as well.
        var file = kind switch
        {
            "an empty object" => "{}"u8.ToArray(),
            "the record under a key in other case" => Encoding.UTF8.GetBytes(Text(save).Replace("\"gameState\"", "\"GameState\"")),
            "the record is a list" => WithRecord("[1, 2]"),
            "the record is a number" => WithRecord("7"),
            "the record is an empty object" => WithRecord("{}"),
            _ => "{ \"settings\": { \"volume\": 1 } }"u8.ToArray(),
        };
        var dir = save.NewCase(file);
        try
        {
            var outcome = Play(kind, dir, seconds: 2f);

            // The loaded values must equal the backup exactly, and the error speaks of the game
            // state, since the JSON itself is well formed.
            Assert.Equal(GameStateSnapshot.Of(save.Previous), outcome.Loaded);
            Assert.Contains(outcome.Errors, e => e.Contains("game state"));
            Assert.Equal(file, File.ReadAllBytes(Path.Combine(dir, RealSave.SaveFile + ".damaged-1")));
            CheckTexturesKept(kind, outcome);
        }
        finally { RealSave.DeleteCase(dir); }
    }

    [Theory]
    [InlineData("a byte-order mark")]
    [InlineData("trailing commas")]
    [InlineData("another record beside it")]
    [InlineData("a record nested to the reader's limit")]
    [InlineData("fields in another order, minified")]
    public void Start_SaveFileInAnUnusualButReadableForm_LoadsEveryField(string kind)
    {
        var text = Text(save);
        // 63 arrays inside the top-level object make a depth of 64, the default limit of
        // System.Text.Json; the case with 64 arrays among the whole-file cases makes 65 and counts
        // as damage. The trailing comma case depends on tutorialMergeFinished being true and last
        // in the saved record.
        var file = kind switch
        {
            "a byte-order mark" => [0xEF, 0xBB, 0xBF, .. save.SaveBytes],
            "trailing commas" => Encoding.UTF8.GetBytes(text.Replace("\"tutorialMergeFinished\": true", "\"tutorialMergeFinished\": true,")),
            "another record beside it" => WithTopLevelKey(save, "settings", "{\"volume\": 0.5}"),
            "a record nested to the reader's limit" => WithTopLevelKey(save, "extra", Nested('[', ']', 63)),
            _ => Encoding.UTF8.GetBytes(new JsonObject { ["gameState"] = new JsonObject(save.RecordNode().Reverse().Select(p => KeyValuePair.Create(p.Key, p.Value?.DeepClone()))) }.ToJsonString()),
        };
        var dir = save.NewCase(file);
        try
        {
            var outcome = Play(kind, dir, seconds: 2f);

            Assert.Equal(GameStateSnapshot.Of(save.Record), outcome.Loaded);
            // These forms are odd but readable, so reporting them as damage would be wrong too.
            Assert.Empty(outcome.Errors);
        }
        finally { RealSave.DeleteCase(dir); }
    }

    [Theory]
    [InlineData("coins twice", "coins", "\"coins\": 5.5,")]
    [InlineData("level twice", "level", "\"level\": 1,")]
    [InlineData("buttons twice", "mergeButtons", "\"mergeButtons\": [],")]
    [InlineData("gameState twice", null, null)]
    public void Start_DuplicateKeys_StartsAndKeepsTheOtherFields(string kind, string? field, string? duplicate)
    {
        var text = Text(save);
        // A duplicate field goes in right after the record's opening brace, so the saved value
        // follows it. For a second gameState, the last brace of the file is cut off and a record
        // holding just coins is added before a new one.
        var file = duplicate != null
            ? Encoding.UTF8.GetBytes(text.Replace("\"gameState\": {", "\"gameState\": {" + duplicate))
            : Encoding.UTF8.GetBytes(text.TrimEnd()[..^1] + ", \"gameState\": { \"coins\": 3 } }");
        var dir = save.NewCase(file);
        try
        {
            var outcome = Play(kind, dir, seconds: 2f);

            // Either of the two values may win, so the doubled field counts as touched. With
            // gameState twice a null is passed, which makes all fields touched.
            CheckRecord(kind, outcome, field == null ? null : new HashSet<string> { field }, Backup.Allowed);
        }
        finally { RealSave.DeleteCase(dir); }
    }

    // ---- single fields ----------------------------------------------------------------------

    [Theory]
    [InlineData("coins", "\"NaN\"")]
    [InlineData("coins", "\"Infinity\"")]
    [InlineData("coins", "\"-Infinity\"")]
    [InlineData("coins", "1e39")]
    [InlineData("coins", "-1e39")]
    [InlineData("coins", "3.4028235e38")]
    [InlineData("coins", "-1000")]
    [InlineData("coins", "\"1234.75\"")]
    [InlineData("level", "2147483647")]
    [InlineData("level", "2147483648")]
    [InlineData("level", "-1")]
    [InlineData("level", "-2147483648")]
    [InlineData("level", "1e300")]
    [InlineData("xpLevel", "0")]
    [InlineData("xpLevel", "2147483647")]
    [InlineData("xpCount", "2147483647")]
    [InlineData("xpCount", "-7")]
    [InlineData("buyButtonLevel", "2147483647")]
    [InlineData("buyButtonLevel", "-3")]
    [InlineData("buyButtonLevel", "99999999999999999999999999")]
    [InlineData("vibrationOn", "1")]
    [InlineData("musicOn", "\"true\"")]
    [InlineData("tutorialTapFinished", "null")]
    [InlineData("multiplierPipeLocks", "[true, 1]")]
    [InlineData("placeFieldLocks", "\"locked\"")]
    [InlineData("sprayerLocks", "[true, true, true, true, true, true, true, true, true, true, true, true]")]
    [InlineData("sprayerLocks", "[]")]
    [InlineData("mergeButtons", "{}")]
    [InlineData("mergeButtons", "null")]
    [InlineData("mergeButtons", "[]")]
    public void Start_OneFieldHugeNegativeOrOfTheWrongType_KeepsTheOthersAndPlays(string field, string raw)
    {
        var dir = save.NewCase(WithRawField(save, field, raw));
        var name = field + " = " + raw;
        try
        {
            var outcome = Play(name, dir, seconds: 2f);

            // One bad value must not cost the other fields, so going back to the whole backup is
            // not accepted. The raw text is passed along to let CheckRecord work out which values
            // the field may have.
            CheckRecord(name, outcome, new HashSet<string> { field }, Backup.Never, (field, raw));
            // Another level number is another level's textures; the saved ones belong to level 3.
            if (outcome.Loaded["level"] == RealSave.SavedLevel.ToString()) CheckTexturesKept(name, outcome);
        }
        finally { RealSave.DeleteCase(dir); }
    }

    [Theory]
    [InlineData("kind past the list", "index", "999", 2)]
    [InlineData("largest kind index", "index", "2147483647", 2)]
    [InlineData("negative kind index", "index", "-1", 2)]
    [InlineData("kind index as text", "index", "\"1\"", -1)]
    [InlineData("fractional kind index", "index", "1.5", -1)]
    [InlineData("no kind index", "index", null, 2)]
    [InlineData("position far off the board", "position", "{\"x\": 3.4e38, \"y\": -3.4e38, \"z\": 3.4e38}", 3)]
    [InlineData("position past float range", "position", "{\"x\": 1e39, \"y\": 0, \"z\": 0}", 2)]
    [InlineData("position as a list", "position", "[1, 2, 3]", 2)]
    [InlineData("position missing z", "position", "{\"x\": 1, \"y\": 0}", 2)]
    [InlineData("entry is null", null, "null", 2)]
    [InlineData("entry is a number", null, "7", 2)]
    [InlineData("entry is a list", null, "[]", 2)]
    public void Start_OneSavedButtonDamagedOrOfAnUnknownKind_TheOtherButtonsComeBack(string kind, string? member, string? raw, int boardButtons)
    {
        // The middle one of three entries, so that there is an intact neighbour on both sides to
        // show that order is kept.
        const int damaged = 1;
        // Without a member name the whole entry is replaced; with a name but no raw text that
        // member is removed.
        var file = member == null ? WithRawButtonEntry(save, damaged, raw!) : WithRawButton(save, damaged, member, raw);
        var dir = save.NewCase(file);
        try
        {
            var outcome = Play(kind, dir, seconds: 2f);

            CheckRecord(kind, outcome, new HashSet<string> { "mergeButtons" }, Backup.Never);
            // The undamaged entries keep their kind, place and order.
            var original = save.Record.mergeButtons;
            var loaded = outcome.LoadedButtons;
            // A damaged entry may be dropped (2 left) or kept with a repaired value (3 left). In
            // both cases the first and the last loaded entries are the intact ones, which is why
            // the last is read from the end.
            Assert.True(loaded.Count is 2 or 3, kind);
            Assert.Equal(original[0].ToString(), loaded[0].ToString());
            Assert.Equal(original[2].ToString(), loaded[^1].ToString());
            // Every button whose kind the board knows is on the board again: where no slot can take it,
            // the board reports that and puts it into storage, or reports that storage is full.
            var known = loaded.Count(b => b.index < save.ButtonKindCount);
            var stranded = outcome.Infos.Count(i => i == "Could not snap the button!");
            var stored = outcome.Infos.Count(i => i == "A saved button had no place on this board and was put into storage.");
            // A button that fails to snap logs one message, and a second if storage takes it. With
            // three known kinds and one failing, the board has 3 - 1 + 1 = 3 buttons when storage
            // has room and 3 - 1 + 0 = 2 when it is full.
            Assert.Equal(known - stranded + stored, outcome.BoardButtons);
            // A count of -1 marks cases where both dropping and reading the entry are acceptable,
            // such as a kind index written as text.
            if (boardButtons >= 0) Assert.Equal(boardButtons, outcome.BoardButtons);
            // An entry that was kept with a kind the board does not know must be named in the log,
            // with its number.
            if (loaded.Count == 3 && loaded[damaged].index >= save.ButtonKindCount)
                Assert.Contains($"Could not find the button kind {loaded[damaged].index} of a saved button!", outcome.Infos);
        }
        finally { RealSave.DeleteCase(dir); }
    }

    // ---- textures ---------------------------------------------------------------------------

    public static TheoryData<string> TextureCases() => new(DamagedPngs.Keys);

    /// <summary>
    /// The offsets follow the PNG layout: 8 bytes of signature, then the header chunk of 4 + 4 + 13
    /// + 4 = 25 bytes, so the image data chunk starts at 33, and the end chunk takes the last 12.
    /// Byte 30 therefore lies in the header's checksum, and the 13th byte from the end is the last
    /// of the image data's checksum. Header bytes 8, 9 and 12 are bit depth, colour type and
    /// interlacing.
    /// </summary>
    private static readonly Dictionary<string, Func<byte[], byte[]>> DamagedPngs = new()
    {
        ["empty"] = _ => [],
        ["cut inside the signature"] = p => p[..5],
        ["only the signature"] = p => p[..8],
        ["cut inside the header"] = p => p[..20],
        ["cut after the header"] = p => p[..33],
        ["cut inside the image data"] = p => p[..(33 + (p.Length - 33 - 12) / 2)],
        ["cut before the end chunk"] = p => p[..^12],
        ["cut inside the end chunk's checksum"] = p => p[..^2],
        ["wrong header checksum"] = p => Flip(p, 30),
        ["wrong image data checksum"] = p => Flip(p, p.Length - 13),
        ["declares 100000 by 100000"] = p => WithSize(p, 100_000, 100_000),
        ["declares 8193 by 1"] = p => WithSize(p, 8193, 1),
        ["declares 8192 by 8192 over a few bytes of data"] = p => WithSize(p, 8192, 8192),
        ["declares 0 by 0"] = p => WithSize(p, 0, 0),
        ["declares 2^31 by 2^31"] = p => WithSize(p, int.MinValue, int.MinValue),
        ["a chunk length of 4 GB"] = p => WithLength(p, 33, 0xFFFFFFFFu),
        ["a palette image without a palette"] = p => WithHeaderByte(p, 9, 3),
        ["interlaced but with plain rows"] = p => WithHeaderByte(p, 12, 1),
        ["16 bits per channel over 8-bit rows"] = p => WithHeaderByte(p, 8, 16),
        ["an unknown row filter"] = p => WithRowFilter(p, 9),
        ["a text file named .png"] = _ => "These are not the textures you are looking for.\n"u8.ToArray(),
        ["random bytes after the signature"] = p => [.. p[..8], .. Garbage(new Random(Seed), 600)],
    };

    [Theory]
    [MemberData(nameof(TextureCases))]
    public void Start_DamagedPartImage_PartKeepsItsTemplateAndTheOtherPartsTheirImages(string kind)
    {
        // Just Body is damaged; Wheel is the control that shows one bad image does not affect the
        // next.
        var bad = DamagedPngs[kind](save.Textures["Body"]);
        var dir = save.NewCase(textures: new Dictionary<string, byte[]> { ["Body.png"] = bad });
        try
        {
            var outcome = Play(kind, dir, seconds: 2f);

            Assert.Equal(GameStateSnapshot.Of(save.Record), outcome.Loaded);
            Assert.Contains($"Could not load the image {TextureDirectory}Body.png!", outcome.Infos);
            // Equal to the template means that nothing of the bad image reached the part, not even
            // the rows before the damage.
            Assert.Equal(outcome.PartTemplatePixels["Body"], outcome.PartPixels["Body"]);
            Assert.Equal(Png.Decode(save.Textures["Wheel"])!.Pixels, outcome.PartPixels["Wheel"]);
            // The load saves the part again, so the next start finds a good image.
            Assert.NotNull(Png.Decode(File.ReadAllBytes(Path.Combine(dir, TextureDirectory, "Body.png"))));
        }
        finally { RealSave.DeleteCase(dir); }
    }

    [Fact]
    public void LoadImage_TinyFileDeclaringTheLargestImage_IsRefusedBeforeTakingTheImagesMemory()
    {
        // The header claims the largest size the decoder accepts, so a plain size limit does not
        // stop it; the mismatch with the few bytes of data has to.
        var dir = save.NewCase(textures: new Dictionary<string, byte[]> { ["Body.png"] = WithSize(save.Textures["Body"], Png.MaxDimension, Png.MaxDimension) });
        try
        {
            // Uses the store without a game around it, so that the measured memory is that of
            // LoadImage. The log capture is opened before the first reading for the same reason.
            var store = new SaveStore(dir);
            using var log = Log.Capture();
            // Counts what this thread has allocated, so tests on other threads do not disturb it,
            // and memory that was already collected again still shows.
            var before = GC.GetAllocatedBytesForCurrentThread();

            var image = store.LoadImage(TextureDirectory + "Body.png");

            // 8192 x 8192 would be a quarter of a gigabyte for the rows alone; a few megabytes is the file and its reading.
            Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 8_000_000);
            Assert.Null(image);
            Assert.Single(log.Infos);
        }
        finally { RealSave.DeleteCase(dir); }
    }

    [Theory]
    [InlineData("a picture of another size")]
    [InlineData("a grey picture with a palette of one")]
    [InlineData("a stray file without the ending")]
    [InlineData("a file named only .png")]
    public void Start_UnexpectedButReadableFileInTheTextureDirectory_PlaysWithTheSavedImages(string kind)
    {
        // A file name and its content. Body.png and Wheel.png take the place of saved images,
        // while the other two names add a file that belongs to no part.
        var extra = kind switch
        {
            "a picture of another size" => ("Body.png", Png.Encode(new Image(3, 5))),
            "a grey picture with a palette of one" => ("Wheel.png", PaletteOfOne()),
            "a stray file without the ending" => ("Notes.txt", "left here by hand"u8.ToArray()),
            _ => (".png", save.Textures["Wheel"]),
        };
        var dir = save.NewCase(textures: new Dictionary<string, byte[]> { [extra.Item1] = extra.Item2 });
        try
        {
            var outcome = Play(kind, dir, seconds: 2f);

            Assert.Equal(GameStateSnapshot.Of(save.Record), outcome.Loaded);
            // In the first case Body itself was replaced by a 3 by 5 picture, so its saved
            // painting cannot be expected back.
            if (extra.Item1 != "Body.png") Assert.Equal(RealSave.PaintedBody().Pixels, outcome.PartPixels["Body"]);
            // The stray file is tried as an image like the others and reported, without harm to
            // the parts.
            if (extra.Item1 == "Notes.txt") Assert.Contains($"Could not load the image {TextureDirectory}Notes.txt!", outcome.Infos);
        }
        finally { RealSave.DeleteCase(dir); }
    }

    [Theory]
    [InlineData("a directory named like a part's image")]
    [InlineData("a file where the level's directory should be")]
    [InlineData("a file where the texture root should be")]
    public void Start_FileOrDirectoryInTheWayOfTheTextures_StartsAndKeepsTheRecord(string kind)
    {
        var dir = save.NewCase();
        var textures = Path.Combine(dir, "cleanableTextures");
        // The three cases block the same path at its three levels: the image, the level's
        // directory and the root. What was there is removed first, since a file and a directory
        // cannot share a name.
        switch (kind)
        {
            case "a directory named like a part's image":
                File.Delete(Path.Combine(textures, RealSave.SavedLevel.ToString(), "Body.png"));
                Directory.CreateDirectory(Path.Combine(textures, RealSave.SavedLevel.ToString(), "Body.png"));
                break;
            case "a file where the level's directory should be":
                Directory.Delete(Path.Combine(textures, RealSave.SavedLevel.ToString()), recursive: true);
                File.WriteAllText(Path.Combine(textures, RealSave.SavedLevel.ToString()), "in the way");
                break;
            default:
                Directory.Delete(textures, recursive: true);
                File.WriteAllText(textures, "in the way");
                break;
        }
        try
        {
            var outcome = Play(kind, dir, seconds: 2f);

            Assert.Equal(GameStateSnapshot.Of(save.Record), outcome.Loaded);
            // Body has no image to load in any of the three cases and so shows its template.
            Assert.Equal(outcome.PartTemplatePixels["Body"], outcome.PartPixels["Body"]);
            // The obstacle is still there when the part is saved, so writing fails. That must end
            // in a message and not stop the game.
            Assert.Contains("Could not save image Body!", outcome.Infos);
        }
        finally { RealSave.DeleteCase(dir); }
    }

    // ---- the generated sweep ----------------------------------------------------------------

    /// <summary>
    /// Cut at every byte, single and double bit flips, garbage runs and every scalar field set to every
    /// value of a table of bad values, each started on its own copy. Seeded, so a failure names a case
    /// that can be run again.
    /// </summary>
    [Fact]
    public void Start_GeneratedDamageToTheSaveFile_AlwaysStartsLogsAndKeepsTheGoodValues()
    {
        var original = save.SaveBytes;
        var spans = FieldSpans(original);
        var random = new Random(Seed);
        // Touched names the fields that may have changed, null meaning all of them. Raw is set for
        // the field cases alone, where the damaged text is known and can be interpreted.
        var cases = new List<(string Name, byte[] File, HashSet<string>? Touched, Backup Backup, (string, string)? Raw)>();

        // Cutting stops one byte short of the whole file. Required holds for all these cases
        // because the save ends with its closing brace, so even the longest cut is broken JSON.
        for (var cut = 0; cut < original.Length; cut++)
            cases.Add(($"cut to {cut} bytes", original[..cut], null, Backup.Required, null));

        for (var i = 0; i < 400; i++)
        {
            var at = random.Next(original.Length);
            var file = (byte[])original.Clone();
            // Shifting 1 by 0 to 7 places flips exactly one bit. Every fourth case (i = 3, 7 and
            // so on) flips a second bit at a place of its own, which makes 100 double flips out of
            // 400.
            file[at] ^= (byte)(1 << random.Next(8));
            var also = i % 4 == 3 ? random.Next(original.Length) : -1;
            if (also >= 0) file[also] ^= (byte)(1 << random.Next(8));
            // A flipped bit can break the JSON or quietly turn one digit into another, so both the
            // backup and a field-by-field result are allowed.
            cases.Add(($"bit flip at {at}{(also >= 0 ? " and " + also : "")}", file, Touched(spans, at, at + 1, also), Backup.Allowed, null));
        }

        for (var i = 0; i < 150; i++)
        {
            var at = random.Next(original.Length);
            // Gives 1 to 40 bytes and stays inside the file: at the last byte Min gives 1, Next(1)
            // gives 0 and the length is 1.
            var length = 1 + random.Next(Math.Min(40, original.Length - at));
            var file = (byte[])original.Clone();
            random.NextBytes(file.AsSpan(at, length));
            cases.Add(($"garbage over {at}..{at + length}", file, Touched(spans, at, at + length, -1), Backup.Allowed, null));
        }

        // The first two rows are valid JSON of a wrong type, range or form; the last row is not
        // JSON at all. IsJson sorts them below, so a value can be added to any row.
        string[] badValues =
        {
            "0", "-1", "7", "-2147483648", "2147483647", "2147483648", "1e2", "-0", "1e40", "-1e40", "3.5",
            "\"7\"", "\"\"", "\"NaN\"", "\"Infinity\"", "true", "false", "null", "[]", "{}", "[7]", "{\"value\": 7}",
            "NaN", "Infinity", "+1", "01", ".5", "0x1F", "1.", "'7'", "undefined", "",
        };
        foreach (var field in Fields)
        {
            // The list fields do not take part in this table; damage to them is covered by the
            // single-field and single-button tests.
            if (field is "mergeButtons" or "multiplierPipeLocks" or "placeFieldLocks" or "sprayerLocks") continue;
            foreach (var raw in badValues)
            {
                // Valid JSON leaves the file readable, so the loss has to stay within the field.
                // Text that is not JSON spoils the whole file, and the backup must come back:
                // "[7]" is Never, "01" is Required.
                var backup = IsJson(raw) ? Backup.Never : Backup.Required;
                cases.Add(($"{field} = {raw}", WithRawField(save, field, raw), new HashSet<string> { field }, backup, (field, raw)));
            }
        }

        // 550 is the 400 bit flips plus the 150 garbage runs; the numbers here have to follow the
        // two loops above.
        output.WriteLine($"{cases.Count} damaged save files: {original.Length} cuts, 400 bit flips, 150 garbage runs, {cases.Count - original.Length - 550} bad field values");
        foreach (var (name, file, touched, backup, raw) in cases)
        {
            var dir = save.NewCase(file);
            try
            {
                // No extra seconds of play, since this runs once for each of the many cases. Play
                // still loads the board and saves.
                var outcome = Play(name, dir, seconds: 0f);
                CheckRecord(name, outcome, touched, backup, raw);
                // The damaged file is sure to be set aside where the backup was required; in the
                // other cases the file may have been used.
                if (backup == Backup.Required)
                    Assert.True(file.AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(dir, RealSave.SaveFile + ".damaged-1"))), name);
            }
            finally { RealSave.DeleteCase(dir); }
        }
    }

    // ---- running one case -------------------------------------------------------------------

    /// <summary>
    /// Starts the game on <paramref name="dir"/>, plays until the board and its dirty object are there
    /// and <paramref name="seconds"/> more, then saves and checks that the save reads back as the live
    /// record: a damaged start must never stop the game from saving again.
    /// </summary>
    private Outcome Play(string name, string dir, float seconds)
    {
        // Opened before the game is created, because the save is read and its damage reported
        // during creation.
        using var log = Log.Capture();
        TestGame game;
        try
        {
            // Not stepped yet, so that the record can be read as it was loaded, before the first
            // frames change it.
            game = new TestGame(save.Content, stepToReady: false, dataDirectory: dir);
        }
        catch (Exception e)
        {
            // The half-built first scene still holds the managers' static slots: free them for the next case.
            StateManager.Instance?.Scene.DestroyAll();
            Log.CloseFile();
            throw new XunitException($"[{name}] the game did not start: {e.Message} {string.Join(" | ", log.Errors)}");
        }
        using (game)
        {
            try
            {
                var state = StateManager.Instance!.gameState;
                var loaded = GameStateSnapshot.Of(state);
                CheckInvariants(name, state);
                // New objects, since the level goes on working with the live list while the test
                // needs the buttons as they were loaded.
                var loadedButtons = state.mergeButtons.Select(b => new MergeButtonData(b.index, b.position)).ToList();

                Level? level = null;
                // Gives the level and its dirty object up to ten frames to appear. A missing level
                // or object makes the comparison null != true, so the loop goes on in that case
                // too.
                for (var frame = 0; frame < 10 && level?.cleanable?.hasLoaded != true; frame++)
                {
                    game.StepFrames(1);
                    level ??= game.Scene.FindObjectOfType<Level>();
                }
                Assert.True(level?.cleanable?.hasLoaded == true, $"[{name}] the board and its dirty object are there");
                var parts = level!.cleanable!.paintableTextures;
                // Built before the extra seconds run, so pixels and button count show the state
                // after loading. The logs get placeholders here and their content at the end.
                var outcome = new Outcome
                {
                    Loaded = loaded,
                    LoadedButtons = loadedButtons,
                    BoardButtons = level.buttons.Count,
                    PartPixels = parts.ToDictionary(p => p.Name, p => (byte[])p.Current.Image.Pixels.Clone()),
                    PartTemplatePixels = parts.ToDictionary(p => p.Name, p => p.BaseTexture!.Image.Pixels),
                    Errors = Array.Empty<string>(),
                    Infos = Array.Empty<string>(),
                };
                game.StepSeconds(seconds);

                // Pausing makes the game write its save. The live record is read after that, and
                // what was written must parse back to the same values.
                game.Host.Pause(true);
                var live = GameStateSnapshot.Of(StateManager.Instance!.gameState);
                var written = JsonNode.Parse(File.ReadAllBytes(Path.Combine(dir, RealSave.SaveFile)))!["gameState"];
                Assert.Equal(live, GameStateSnapshot.Of(GameStateJson.FromJson(written)));

                outcome.Errors = log.Errors.ToArray();
                outcome.Infos = log.Infos.ToArray();
                return outcome;
            }
            catch (Exception e) when (e is not XunitException)
            {
                // Puts the case name on unexpected exceptions, without which a failure in the
                // sweep could not be traced to its file. Assertion failures pass through
                // unchanged.
                throw new XunitException($"[{name}] {e}");
            }
        }
    }

    /// <summary>
    /// The loaded record is the backup (when allowed), or: every field the damage did not touch has its
    /// saved value; a touched field has a value its text can mean or its first-start value; and a saved
    /// value that was dropped for the first-start one is named in the error log.
    /// </summary>
    private void CheckRecord(string name, Outcome outcome, HashSet<string>? touched, Backup backup, (string Field, string Raw)? raw = null)
    {
        var record = GameStateSnapshot.Of(save.Record);
        var previous = GameStateSnapshot.Of(save.Previous);
        var loaded = outcome.Loaded;
        // The whole-record outcomes are settled first; the loop over the fields is reached when
        // the record is judged value by value.
        if (backup == Backup.Required)
        {
            Assert.True(Same(previous, loaded), $"[{name}] the backup comes back whole: {Diff(previous, loaded)}");
            Assert.True(outcome.Errors.Any(e => e.Contains("is damaged")), $"[{name}] the damaged file is reported");
            return;
        }
        // The backup is accepted as a whole, but not in silence: at least one error must have been
        // logged.
        if (backup == Backup.Allowed && Same(previous, loaded))
        {
            Assert.True(outcome.Errors.Length > 0, $"[{name}] falling back to the backup is reported");
            return;
        }
        foreach (var field in Fields)
        {
            // A null set skips this branch for all fields, so each is treated as possibly damaged.
            if (touched != null && !touched.Contains(field))
            {
                Assert.True(record[field] == loaded[field], $"[{name}] untouched field {field}: saved {record[field]}, loaded {loaded[field]}");
                continue;
            }
            // A damaged field takes the backup's value where that one can be read, and says so.
            var fromBackup = loaded[field] == previous[field] &&
                             outcome.Errors.Any(e => e.Contains(" " + field + " ") && e.Contains("previous save"));
            // The field name is searched with a space on either side, so that a message about
            // xpLevel or buyButtonLevel is not taken for one about level.
            if (fromBackup) continue;
            // When the damaged text is known, a value other than the first-start one must be what
            // the text means: "1e2" for level may load as 100 but not as 1. For bit flips and
            // garbage the text is unknown, and another readable value is accepted.
            if (raw is { } r && r.Field == field && loaded[field] != Fresh[field])
            {
                var meaning = Meaning(field, r.Raw);
                Assert.True(meaning == loaded[field], $"[{name}] {field} loaded {loaded[field]}, which its text {r.Raw} does not mean");
            }
            // If the text itself means the first-start value, such as false for a flag that starts
            // as false, the field was read and not dropped, so no message is due.
            var accepted = raw is { } a && a.Field == field && Meaning(field, a.Raw) == loaded[field];
            // A report is demanded where something was lost. If the saved value equals the
            // first-start one, falling back to it changes nothing.
            if (loaded[field] == Fresh[field] && record[field] != Fresh[field] && !accepted)
            {
                Assert.True(outcome.Errors.Any(e => e.Contains(" " + field + " ") || e.Contains("fresh record")),
                    $"[{name}] {field} fell back to {Fresh[field]} without a word; errors: {string.Join(" | ", outcome.Errors)}");
            }
        }
    }

    /// <summary>
    /// Rules that a loaded record must keep whatever the damage was. Play calls this before the
    /// first frame, so the later steps may rely on them.
    /// </summary>
    private static void CheckInvariants(string name, GameState s)
    {
        Assert.True(s.level >= 0 && s.xpCount >= 0 && s.xpLevel >= 0 && s.buyButtonLevel >= 0 && s.coins >= 0f, $"[{name}] counters in range");
        // Needed beside the range check: NaN already fails coins >= 0, but positive infinity
        // passes it.
        Assert.True(float.IsFinite(s.coins), $"[{name}] coins are a number");
        Assert.NotNull(s.multiplierPipeLocks);
        Assert.NotNull(s.placeFieldLocks);
        Assert.NotNull(s.sprayerLocks);
        Assert.All(s.mergeButtons, b =>
        {
            Assert.NotNull(b);
            Assert.True(b.index >= 0 && float.IsFinite(b.position.X) && float.IsFinite(b.position.Y) && float.IsFinite(b.position.Z), $"[{name}] button {b}");
        });
    }

    private void CheckTexturesKept(string name, Outcome outcome)
    {
        // Body is compared with the picture the fixture painted, which covers both writing and
        // reading it; Wheel with its decoded file. Span comparison keeps a failure message short
        // where the arrays are long.
        Assert.True(RealSave.PaintedBody().Pixels.AsSpan().SequenceEqual(outcome.PartPixels["Body"]), $"[{name}] the painted part comes back");
        Assert.True(Png.Decode(save.Textures["Wheel"])!.Pixels.AsSpan().SequenceEqual(outcome.PartPixels["Wheel"]), $"[{name}] the other part comes back");
    }

    /// <summary>What a field's JSON text can sensibly mean, as the snapshot prints it; null when nothing.</summary>
    private static string? Meaning(string field, string raw)
    {
        JsonNode? node;
        try { node = JsonNode.Parse(raw); }
        catch (JsonException) { return null; }
        // The declared type of the field decides how the text is read, so a new scalar field of
        // type int, float or bool needs no change here.
        var info = typeof(GameState).GetField(field, BindingFlags.Public | BindingFlags.Instance)!;
        // Text in quotes is taken without them, so "7" and 7 mean the same number. JSON null gives
        // a null text, which no TryParse accepts, and so ends as no meaning.
        var text = node is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : node?.ToJsonString();
        // Whole numbers are read as double first: 1e2 becomes 100, 3.5 fails the Floor test and
        // 2147483648 is over the int range. For float, 1e40 parses to infinity and is refused by
        // IsFinite. Flag lists must hold nothing but true and false, and for the buttons just an
        // empty list is understood.
        object? value = null;
        if (info.FieldType == typeof(int) && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) &&
            d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue)
            value = (int)d;
        else if (info.FieldType == typeof(float) && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f))
            value = f;
        else if (info.FieldType == typeof(bool) && bool.TryParse(text, out var b))
            value = b;
        else if (info.FieldType == typeof(bool[]) && node is JsonArray flags && flags.All(f => f?.GetValueKind() is JsonValueKind.True or JsonValueKind.False))
            value = flags.Select(f => f!.GetValue<bool>()).ToArray();
        else if (info.FieldType == typeof(List<MergeButtonData>) && node is JsonArray { Count: 0 })
            value = new List<MergeButtonData>();
        if (value == null) return null;
        // The value goes through a fresh GameState and its snapshot, so it is printed in the same
        // way as the loaded values it is compared with.
        var state = new GameState();
        info.SetValue(state, value);
        return GameStateSnapshot.Of(state)[field];
    }

    // ---- building damaged files -------------------------------------------------------------

    private static string Text(RealSave s) => Encoding.UTF8.GetString(s.SaveBytes);

    private static bool IsJson(string raw)
    {
        // JSON null parses to a C# null without an exception and still counts as JSON; broken text
        // is recognised by the exception.
        try { JsonNode.Parse(raw); return raw.Length > 0; }
        catch (JsonException) { return false; }
    }

    /// <summary>The save with one field's value replaced by raw text, valid JSON or not.</summary>
    private static byte[] WithRawField(RealSave s, string field, string raw)
    {
        var record = s.RecordNode();
        record[field] = "@@RAW@@";
        return Encoding.UTF8.GetBytes(new JsonObject { ["gameState"] = record }.ToJsonString(Indented).Replace("\"@@RAW@@\"", raw));
    }

    /// <summary>The save with a member of one button replaced by raw text, or removed when raw is null.</summary>
    private static byte[] WithRawButton(RealSave s, int entry, string member, string? raw)
    {
        var record = s.RecordNode();
        var button = (JsonObject)record["mergeButtons"]![entry]!;
        // With the member removed there is no marker in the text, and the final Replace finds
        // nothing to change.
        if (raw == null) button.Remove(member);
        else button[member] = "@@RAW@@";
        return Encoding.UTF8.GetBytes(new JsonObject { ["gameState"] = record }.ToJsonString(Indented).Replace("\"@@RAW@@\"", raw ?? ""));
    }

    private static byte[] WithRawButtonEntry(RealSave s, int entry, string raw)
    {
        var record = s.RecordNode();
        // Replaces the whole entry by position, so the list keeps its length and the neighbours
        // their places.
        record["mergeButtons"]![entry] = "@@RAW@@";
        return Encoding.UTF8.GetBytes(new JsonObject { ["gameState"] = record }.ToJsonString(Indented).Replace("\"@@RAW@@\"", raw));
    }

    private static byte[] WithTopLevelKey(RealSave s, string key, string raw)
    {
        // Cuts off the closing brace, adds a comma and the new key, and closes the object again.
        // This needs a top-level object with at least one key, as the comma would otherwise come
        // first.
        var text = Text(s).TrimEnd();
        return Encoding.UTF8.GetBytes(text[..^1].TrimEnd() + ",\n  \"" + key + "\": " + raw + "\n}");
    }

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    private static string Nested(char open, char close, int depth) => new string(open, depth) + new string(close, depth);

    /// <summary>
    /// Repeats open and close around inner: the opener {"x": at depth 2 with 0 inside gives
    /// {"x":{"x":0}}. The capacity is the exact final length, which spares regrowing the buffer at
    /// 10,000 levels.
    /// </summary>
    private static string Nested(string open, string close, int depth, string inner)
    {
        var text = new StringBuilder(depth * (open.Length + close.Length) + inner.Length);
        for (var i = 0; i < depth; i++) text.Append(open);
        text.Append(inner);
        for (var i = 0; i < depth; i++) text.Append(close);
        return text.ToString();
    }

    private static byte[] Insert(byte[] data, int at, byte[] inserted) => [.. data[..at], .. inserted, .. data[at..]];

    private static byte[] Replace(byte[] data, byte[] find, byte[] with)
    {
        // Changes the first occurrence. If the bytes are missing, IndexOf gives -1 and the range
        // throws, so a case cannot run on an undamaged file by mistake.
        var at = data.AsSpan().IndexOf(find);
        return [.. data[..at], .. with, .. data[(at + find.Length)..]];
    }

    private static byte[] Garbage(Random random, int length)
    {
        var bytes = new byte[length];
        random.NextBytes(bytes);
        return bytes;
    }

    /// <summary>Where each field of the record lies in the file, from its key to the end of its value.</summary>
    private static List<(string Name, int Start, int End)> FieldSpans(byte[] json)
    {
        var spans = new List<(string, int, int)>();
        var reader = new Utf8JsonReader(json);
        while (reader.Read())
        {
            // Depth 1 holds the names of the records and depth 2 the fields inside them. Members
            // of a saved button lie deeper and belong to the span of mergeButtons.
            if (reader.TokenType != JsonTokenType.PropertyName || reader.CurrentDepth != 2) continue;
            var name = reader.GetString()!;
            var start = (int)reader.TokenStartIndex;
            // Read moves from the name to its value. Skip then runs to the end of a list or object
            // and does nothing on a simple value, so BytesConsumed is the position just after the
            // value.
            reader.Read();
            reader.Skip();
            spans.Add((name, start, (int)reader.BytesConsumed));
        }
        return spans;
    }

    /// <summary>The fields whose bytes a damage touched; null (every field) when it hit the file's frame.</summary>
    private static HashSet<string>? Touched(List<(string Name, int Start, int End)> spans, int from, int to, int also)
    {
        var touched = new HashSet<string>();
        // Both ranges leave out their end. A second flipped byte is added as a range of length
        // one, and -1 stands for none.
        foreach (var (start, end) in also >= 0 ? new[] { (from, to), (also, also + 1) } : new[] { (from, to) })
        {
            for (var at = start; at < end; at++)
            {
                // Bytes between fields, such as commas, braces and line breaks, belong to no span.
                // FirstOrDefault then gives an empty tuple with a null name, and since damage
                // there can affect any field, no single one can be blamed.
                var hit = spans.FirstOrDefault(s => at >= s.Start && at < s.End);
                if (hit.Name == null) return null;
                touched.Add(hit.Name);
            }
        }
        return touched;
    }

    /// <summary>
    /// Compares the fields listed in the snapshot by their printed values; both dictionaries must
    /// contain all of them.
    /// </summary>
    private static bool Same(Dictionary<string, string> a, Dictionary<string, string> b) => Fields.All(f => a[f] == b[f]);

    private static string Diff(Dictionary<string, string> expected, Dictionary<string, string> actual) =>
        string.Join("; ", Fields.Where(f => expected[f] != actual[f]).Select(f => $"{f}: {expected[f]} -> {actual[f]}"));

    // ---- building damaged images ------------------------------------------------------------

    private static byte[] Flip(byte[] data, int at)
    {
        var copy = (byte[])data.Clone();
        // XOR with a single set bit changes the byte whatever its value was, so the damage is
        // certain.
        copy[at] ^= 0x10;
        return copy;
    }

    private static byte[] WithSize(byte[] png, int width, int height)
    {
        var copy = (byte[])png.Clone();
        // The header's data starts at 16, after the signature (8), the chunk length (4) and the
        // chunk type (4). Width and height are its first two big-endian numbers.
        BinaryPrimitives.WriteInt32BigEndian(copy.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(copy.AsSpan(20), height);
        // With the old checksum the image would be refused for that, and the test would not reach
        // the handling of the size.
        return WithChunkCrcFixed(copy);
    }

    private static byte[] WithHeaderByte(byte[] png, int index, byte value)
    {
        var copy = (byte[])png.Clone();
        // The index counts from the start of the 13 header bytes, so 0 to 12 are valid: 9 is byte
        // 25 of the file.
        copy[16 + index] = value;
        return WithChunkCrcFixed(copy);
    }

    private static byte[] WithLength(byte[] png, int chunk, uint length)
    {
        var copy = (byte[])png.Clone();
        // The chunk is the offset of its length field. Checksums are left alone, because with a
        // false length there is no telling where this chunk's checksum would lie.
        BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(chunk), length);
        return copy;
    }

    /// <summary>The first row's filter byte set to an unknown filter, with the image data compressed again.</summary>
    private static byte[] WithRowFilter(byte[] png, byte filter)
    {
        var image = Png.Decode(png)!;
        // Encoding the picture anew gives the layout the offsets below need: image data chunk at
        // 33, its content at 41 after length and type, and the end chunk in the last 12 bytes.
        var encoded = Png.Encode(image);
        var idatLength = BinaryPrimitives.ReadInt32BigEndian(encoded.AsSpan(33));
        using var inflated = new MemoryStream();
        using (var z = new System.IO.Compression.ZLibStream(new MemoryStream(encoded, 41, idatLength), System.IO.Compression.CompressionMode.Decompress))
            z.CopyTo(inflated);
        var raw = inflated.ToArray();
        // Each unpacked row begins with its filter byte, so the first byte of the data is the
        // filter of the first row. PNG defines filters 0 to 4.
        raw[0] = filter;
        using var deflated = new MemoryStream();
        // The compressor must be disposed before ToArray, as it writes its last bytes and checksum
        // then; leaveOpen keeps the memory stream usable after that.
        using (var z = new System.IO.Compression.ZLibStream(deflated, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true))
            z.Write(raw);
        return [.. encoded[..33], .. Chunk("IDAT"u8, deflated.ToArray()), .. encoded[^12..]];
    }

    /// <summary>A one-pixel palette image whose palette is one grey: readable, just unlike the game's own files.</summary>
    private static byte[] PaletteOfOne()
    {
        // Width 1, height 1, bit depth 8 and colour type 3, which means palette. The remaining
        // three bytes stay zero: standard compression, standard filtering and no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, 1);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), 1);
        header[8] = 8;
        header[9] = 3;
        using var deflated = new MemoryStream();
        // The single row is a filter byte of 0 and one pixel with palette index 0, the only entry
        // of the palette written below.
        using (var z = new System.IO.Compression.ZLibStream(deflated, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true))
            z.Write([0, 0]);
        return [137, 80, 78, 71, 13, 10, 26, 10, .. Chunk("IHDR"u8, header), .. Chunk("PLTE"u8, [128, 128, 128]),
            .. Chunk("IDAT"u8, deflated.ToArray()), .. Chunk("IEND"u8, [])];
    }

    /// <summary>Recomputes the checksum of every chunk whose length still fits the file.</summary>
    private static byte[] WithChunkCrcFixed(byte[] png)
    {
        var copy = (byte[])png.Clone();
        var at = 8;
        // 12 bytes is the smallest chunk: length, type and checksum without data. Starting at 8
        // skips the signature.
        while (at + 12 <= copy.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(copy.AsSpan(at));
            // A length read as negative or reaching past the end gives no next chunk to go to, so
            // this chunk and the rest keep their bytes.
            if (length < 0 || at + 12 + length > copy.Length) break;
            // The checksum covers type and data but not the length. For the header at 8 with 13
            // bytes of data, that is bytes 12 to 28, with the checksum at 29 and the next chunk at
            // 33.
            BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(at + 8 + length), Crc32(copy.AsSpan(at + 4, 4 + length)));
            at += 12 + length;
        }
        return copy;
    }

    private static byte[] Chunk(ReadOnlySpan<byte> type, byte[] data)
    {
        // The 12 extra bytes are the length, the type and the checksum around the data. The
        // checksum comes last because it is computed over the type and data already copied in.
        var chunk = new byte[12 + data.Length];
        BinaryPrimitives.WriteInt32BigEndian(chunk, data.Length);
        type.CopyTo(chunk.AsSpan(4));
        data.CopyTo(chunk.AsSpan(8));
        BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(8 + data.Length), Crc32(chunk.AsSpan(4, 4 + data.Length)));
        return chunk;
    }

    private static uint Crc32(ReadOnlySpan<byte> data)
    {
        // The standard CRC-32 of PNG, computed bit by bit without a table: it starts from all
        // ones, takes the lowest bit first and inverts the result at the end.
        var c = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            c ^= b;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFFu;
    }
}
