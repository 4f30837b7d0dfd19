using System.Text.Json;
using System.Text.Json.Nodes;
using PumpWash.Platform.Scenes;
using PumpWash.Platform.Services;
using PumpWash.Platform.Storage;

namespace PumpWash.Settings;

/// <summary>
/// The settings file ("settings.json") beside the save, in its own file so no setting ever changes what
/// the save means. It is written whole and atomically by a save store of its own, as the save is. A
/// damaged file gives the defaults (with an error in the log); a damaged value gives that value's
/// default; values out of range are brought into range. The game reaches it through
/// <see cref="Scene.Services"/>.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";
    public const string Key = "settings";

    private readonly SaveStore file;

    public SettingsStore(string dataDirectory)
    {
        file = new SaveStore(dataDirectory, FileName);
        Current = Read();
    }

    /// <summary>The settings in force (always in range).</summary>
    public GameSettings Current { get; private set; }

    /// <summary>The full path of the settings file.</summary>
    public string FilePath => Path.Combine(file.DataDirectory, FileName);

    /// <summary>Raised after <see cref="Current"/> changed, with the new settings.</summary>
    public event Action<GameSettings>? Changed;

    /// <summary>The settings of a scene's store, or the defaults when none is registered.</summary>
    public static GameSettings Of(Scene scene) => scene.Services.Find<SettingsStore>()?.Current ?? GameSettings.Default;

    /// <summary>Makes <paramref name="settings"/> (clamped) the current settings and writes the file when anything changed.</summary>
    /// <returns>False only when the file could not be written; the settings still apply for this run.</returns>
    public bool Update(GameSettings settings)
    {
        var clamped = settings.Clamped();
        if (clamped == Current) return true;
        Current = clamped;
        var written = Save();
        Changed?.Invoke(clamped);
        return written;
    }

    /// <summary>Changes the current settings through <paramref name="change"/> (a <c>with</c> expression).</summary>
    public bool Update(Func<GameSettings, GameSettings> change) => Update(change(Current));

    /// <summary>Writes the current settings to the file.</summary>
    public bool Save() => file.Save(Key, ToJson(Current), file.DefaultSettings);

    private GameSettings Read()
    {
        var node = file.LoadNode(Key, file.DefaultSettings);
        if (node == null) return GameSettings.Default;
        if (node is not JsonObject o)
        {
            Log.Error("The settings are damaged, using the defaults!");
            return GameSettings.Default;
        }
        var d = GameSettings.Default;
        return new GameSettings
        {
            uiScale = ReadFloat(o, "uiScale", d.uiScale),
            reducedMotion = ReadBool(o, "reducedMotion", d.reducedMotion),
            windowX = ReadInt(o, "windowX"),
            windowY = ReadInt(o, "windowY"),
            windowWidth = ReadInt(o, "windowWidth"),
            windowHeight = ReadInt(o, "windowHeight"),
            windowMaximized = ReadBool(o, "windowMaximized", d.windowMaximized),
            fullscreen = ReadBool(o, "fullscreen", d.fullscreen),
            musicOn = ReadSwitch(o, "musicOn"),
            soundEffectsOn = ReadSwitch(o, "soundEffectsOn"),
            renderScale = ReadRenderScale(o),
        }.Clamped();
    }

    private static JsonObject ToJson(GameSettings s) => new()
    {
        ["uiScale"] = s.uiScale,
        ["reducedMotion"] = s.reducedMotion,
        ["windowX"] = s.windowX,
        ["windowY"] = s.windowY,
        ["windowWidth"] = s.windowWidth,
        ["windowHeight"] = s.windowHeight,
        ["windowMaximized"] = s.windowMaximized,
        ["fullscreen"] = s.fullscreen,
        ["musicOn"] = s.musicOn,
        ["soundEffectsOn"] = s.soundEffectsOn,
        ["renderScale"] = s.renderScale is float scale ? JsonValue.Create(scale) : JsonValue.Create(AutoRenderScale),
    };

    private const string AutoRenderScale = "auto";

    // "auto", missing or null: chosen by measurement; a number: that scale; anything else is damage.
    private static float? ReadRenderScale(JsonObject o)
    {
        var value = Value(o, "renderScale");
        if (value == null) return null;
        if (value.GetValueKind() == JsonValueKind.String && value.GetValue<string>() == AutoRenderScale) return null;
        if (value.GetValueKind() == JsonValueKind.Number && value.TryGetValue(out double number) && double.IsFinite(number)) return (float)number;
        Damaged("renderScale");
        return null;
    }

    private static float ReadFloat(JsonObject o, string name, float fallback)
    {
        var value = Value(o, name);
        if (value == null) return fallback;
        if (value.GetValueKind() == JsonValueKind.Number && value.TryGetValue(out double number)) return (float)number;
        Damaged(name);
        return fallback;
    }

    private static bool ReadBool(JsonObject o, string name, bool fallback)
    {
        var value = Value(o, name);
        if (value == null) return fallback;
        var kind = value.GetValueKind();
        if (kind is JsonValueKind.True or JsonValueKind.False) return kind == JsonValueKind.True;
        Damaged(name);
        return fallback;
    }

    // A switch that is missing or null was never set.
    private static bool? ReadSwitch(JsonObject o, string name)
    {
        var value = Value(o, name);
        if (value == null) return null;
        var kind = value.GetValueKind();
        if (kind is JsonValueKind.True or JsonValueKind.False) return kind == JsonValueKind.True;
        Damaged(name);
        return null;
    }

    // A window value that is missing or null was never recorded.
    private static int? ReadInt(JsonObject o, string name)
    {
        var value = Value(o, name);
        if (value == null) return null;
        if (value.GetValueKind() == JsonValueKind.Number && value.TryGetValue(out double number) && double.IsFinite(number))
            return (int)Math.Clamp(Math.Round(number), int.MinValue, int.MaxValue);
        Damaged(name);
        return null;
    }

    private static JsonValue? Value(JsonObject o, string name)
    {
        if (!o.TryGetPropertyValue(name, out var node) || node == null) return null;
        if (node is JsonValue value) return value;
        Damaged(name);
        return null;
    }

    private static void Damaged(string name) => Log.Error("The setting " + name + " is damaged, using its default!");
}
