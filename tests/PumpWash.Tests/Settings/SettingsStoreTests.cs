/*
 * Checks that the settings store round-trips its values, falls back to defaults for missing or
 * damaged input, and brings numbers into range both on reading and on updating. The usual path is
 * to write a file into a temporary directory, construct a SettingsStore on it, which reads the
 * file at once, and look at Current and at the captured log. A second store on the same directory
 * proves what really reached the disk, as it shares no memory with the first. The last test uses a
 * whole game to show that settings and game state stay in separate files.
 */
using System.Text.Json.Nodes;
using PumpWash.Platform.Services;
using PumpWash.Settings;
using PumpWash.State;

namespace PumpWash.Tests.Settings;

public class SettingsStoreTests
{
    /// <summary>
    /// Every number lies inside its permitted range, such as uiScale between 1 and 2 and
    /// renderScale between 0.5 and 1. Clamping therefore leaves the record as it is and it can be
    /// compared whole after a round trip.
    /// </summary>
    private static readonly GameSettings Changed = new()
    {
        uiScale = 1.75f,
        reducedMotion = true,
        windowX = -1280,
        windowY = 40,
        windowWidth = 720,
        windowHeight = 1280,
        windowMaximized = true,
        fullscreen = false,
        renderScale = 0.75f,
    };

    [Fact]
    public void Update_ThenANewStoreOnTheDirectory_ReadsEveryValueBack()
    {
        using var dir = new SettingsDirectory();
        var store = new SettingsStore(dir.Path);
        GameSettings? raised = null;
        store.Changed += s => raised = s;

        Assert.True(store.Update(Changed));

        Assert.Equal(Changed, raised);
        Assert.Equal(Changed, new SettingsStore(dir.Path).Current);
        // No temporary file may remain beside the settings after a successful write.
        Assert.False(File.Exists(store.FilePath + ".tmp"));
    }

    /// <summary>
    /// A missing file is the normal first start and not damage, so nothing is logged, and
    /// constructing the store does not create the file.
    /// </summary>
    [Fact]
    public void NoFile_GivesTheDefaultsAndWritesNothing()
    {
        using var dir = new SettingsDirectory();
        using var log = Log.Capture();

        var store = new SettingsStore(dir.Path);

        Assert.Equal(GameSettings.Default, store.Current);
        Assert.Null(store.Current.windowWidth);
        Assert.Empty(log.Errors);
        Assert.False(File.Exists(store.FilePath));
    }

    /// <summary>
    /// Covers JSON cut off midway, a root that is not an object, a settings record that is not an
    /// object, and bytes that are not JSON. All of them cost the whole record, unlike a single bad
    /// value.
    /// </summary>
    [Theory]
    [InlineData("{ \"settings\": { \"uiScale\": 1.5, ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"settings\": 5 }")]
    [InlineData("\u0000\u0001binary")]
    public void DamagedFile_GivesTheDefaultsAndLogsAnError(string content)
    {
        using var dir = new SettingsDirectory();
        File.WriteAllText(Path.Combine(dir.Path, SettingsStore.FileName), content);
        using var log = Log.Capture();

        var store = new SettingsStore(dir.Path);

        Assert.Equal(GameSettings.Default, store.Current);
        Assert.NotEmpty(log.Errors);
        // The store works on after the damage: the next change is written and read back.
        Assert.True(store.Update(Changed));
        Assert.Equal(Changed, new SettingsStore(dir.Path).Current);
    }

    /// <summary>
    /// Values are read one by one: the text in uiScale gives 1 and the array in windowWidth gives
    /// null, while the two good values beside them are kept.
    /// </summary>
    [Fact]
    public void DamagedValue_CostsOnlyThatValue()
    {
        using var dir = new SettingsDirectory();
        dir.WriteSettings("""{ "uiScale": "big", "reducedMotion": true, "windowWidth": [1], "windowHeight": 800 }""");
        using var log = Log.Capture();

        var settings = new SettingsStore(dir.Path).Current;

        Assert.Equal((1f, true, null, 800), (settings.uiScale, settings.reducedMotion, settings.windowWidth, settings.windowHeight));
        Assert.Contains("The setting uiScale is damaged, using its default!", log.Errors);
        Assert.Contains("The setting windowWidth is damaged, using its default!", log.Errors);
    }

    /// <summary>
    /// Columns are the setting, the JSON number in the file and the value read, with an empty text
    /// for null. A window size of zero or less counts as not set, while 10 is raised to 64 and
    /// 99999 lowered to 16384. Positions are held within 100000 either way, 700.6 rounds to 701,
    /// and a uiScale of 1.3 is kept although it lies between two steps.
    /// </summary>
    public static TheoryData<string, string, string> OutOfRange => new()
    {
        { "uiScale", "0.5", "1" },
        { "uiScale", "3", "2" },
        { "uiScale", "-1", "1" },
        { "uiScale", "1e30", "2" },
        { "uiScale", "1.3", "1.3" },
        { "windowWidth", "-5", "" },
        { "windowWidth", "0", "" },
        { "windowWidth", "10", "64" },
        { "windowWidth", "99999", "16384" },
        { "windowHeight", "700.6", "701" },
        { "windowX", "-10000000", "-100000" },
        { "windowY", "1e12", "100000" },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void ValueInTheFile_IsBroughtIntoRange(string name, string written, string expected)
    {
        using var dir = new SettingsDirectory();
        // The number is pasted in as raw JSON, so forms such as 1e30 reach the reader just as
        // written.
        dir.WriteSettings($$"""{ "{{name}}": {{written}} }""");

        var s = new SettingsStore(dir.Path).Current;

        // Typed as object because the arms mix float and int?. Each arm is boxed by itself, and an
        // unset size becomes a plain null, which prints as the empty text below.
        object? value = name switch
        {
            "uiScale" => s.uiScale,
            "windowWidth" => s.windowWidth,
            "windowHeight" => s.windowHeight,
            "windowX" => s.windowX,
            _ => s.windowY,
        };
        Assert.Equal(expected, value is float f ? f.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture) : value?.ToString() ?? "");
    }

    /// <summary>
    /// Null stands for "auto" in memory. Numbers are clamped without an error (0.2 becomes 0.5 and
    /// 4 becomes 1), while any other kind of value is logged as damage and read as auto.
    /// </summary>
    [Theory]
    [InlineData("\"auto\"", "auto", false)]
    [InlineData("null", "auto", false)]
    [InlineData("0.75", "0.75", false)]
    [InlineData("0.2", "0.5", false)]     // below the smallest scale
    [InlineData("4", "1", false)]         // above the window's size
    [InlineData("\"fast\"", "auto", true)]
    [InlineData("\"0.75\"", "auto", true)]  // a number is written as a number
    [InlineData("true", "auto", true)]
    [InlineData("[0.5]", "auto", true)]
    public void RenderScale_InTheFile_IsAutoAScaleInRangeOrDamage(string written, string expected, bool damaged)
    {
        using var dir = new SettingsDirectory();
        dir.WriteSettings($$"""{ "uiScale": 1.5, "renderScale": {{written}} }""");
        using var log = Log.Capture();

        var store = new SettingsStore(dir.Path);

        var scale = store.Current.renderScale;
        Assert.Equal(expected, scale is float f ? f.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture) : "auto");
        Assert.Equal(1.5f, store.Current.uiScale); // a damaged scale costs only itself
        Assert.Equal(damaged, log.Errors.Contains("The setting renderScale is damaged, using its default!"));
        // Written back as "auto" or as the number, it reads the same.
        store.Save();
        Assert.Equal(scale, new SettingsStore(dir.Path).Current.renderScale);
        var node = JsonNode.Parse(File.ReadAllText(store.FilePath))!;
        // Checks the JSON form and not only the value read back: auto must be a quoted string and
        // a scale a bare number.
        Assert.Equal(scale is null ? "\"auto\"" : expected, FindRenderScale(node)?.ToJsonString());
    }

    /// <summary>
    /// Searches nested objects depth first, so the test does not depend on how deep the settings
    /// record sits. Arrays are not entered, and null means that the key was not found or holds a
    /// JSON null.
    /// </summary>
    private static JsonNode? FindRenderScale(JsonNode node)
    {
        if (node is JsonObject o)
        {
            if (o.TryGetPropertyValue("renderScale", out var value)) return value;
            foreach (var (_, child) in o)
                if (child != null && FindRenderScale(child) is { } found) return found;
        }
        return null;
    }

    [Fact]
    public void Update_OutOfRange_KeepsAndWritesTheClampedValue()
    {
        using var dir = new SettingsDirectory();
        var store = new SettingsStore(dir.Path);

        // NaN must not make the store drop the update, as the width set along with it is still
        // expected: 5 becomes 64 and survives the second update, which builds on the stored
        // record. There 9 is lowered to 2.
        store.Update(s => s with { uiScale = float.NaN, windowWidth = 5 });
        store.Update(s => s with { uiScale = 9f });

        Assert.Equal((2f, (int?)64), (store.Current.uiScale, store.Current.windowWidth));
        Assert.Equal(2f, new SettingsStore(dir.Path).Current.uiScale);
    }

    /// <summary>
    /// Steps lie 0.25 apart from 1 to 2. A value between two steps goes to the nearest one in the
    /// given direction, so 1.3 moves up to 1.5 or down to 1.25, and the ends do not wrap.
    /// </summary>
    [Theory]
    [InlineData(1f, 1, 1.25f)]
    [InlineData(1.75f, 1, 2f)]
    [InlineData(2f, 1, 2f)]
    [InlineData(1.25f, -1, 1f)]
    [InlineData(1f, -1, 1f)]
    [InlineData(1.3f, 1, 1.5f)]
    [InlineData(1.3f, -1, 1.25f)]
    public void StepUiScale_MovesToTheNeighbouringStepAndHoldsAtTheEnds(float current, int direction, float expected)
    {
        Assert.Equal(expected, GameSettings.StepUiScale(current, direction));
    }

    [Fact]
    public void SaveFile_HoldsOnlyTheGameState_AndASettingsChangeLeavesItsBytesAlone()
    {
        using var game = new TestGame(TestContent.Boards(1));
        var state = StateManager.Instance!;
        state.SaveGameData();
        var savePath = Path.Combine(game.DataDirectory, "save.json");
        // Bytes are compared instead of parsed values, so even a change in order or formatting
        // would show. The second save is made after the settings change, to catch settings leaking
        // into the record.
        var before = File.ReadAllBytes(savePath);

        game.Host.Settings.Update(Changed);
        state.SaveGameData();

        Assert.Equal(before, File.ReadAllBytes(savePath));
        var records = JsonNode.Parse(before)!.AsObject();
        Assert.Equal(new[] { "gameState" }, records.Select(r => r.Key));
        var fields = records["gameState"]!.AsObject().Select(f => f.Key).ToArray();
        foreach (var setting in new[] { "uiScale", "reducedMotion", "windowX", "windowY", "windowWidth", "windowHeight", "windowMaximized", "fullscreen" })
            Assert.DoesNotContain(setting, fields);
        Assert.Equal(Changed, new SettingsStore(game.DataDirectory).Current);
    }
}
