using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using PumpWash.Platform.Services;

namespace PumpWash.State;

/// <summary>
/// The saved form of <see cref="GameState"/>: its fields by name, positions as x, y, z. Reading repairs
/// field by field, so one damaged value costs that value and nothing else.
/// </summary>
internal static class GameStateJson
{
    public static JsonObject ToJson(GameState state)
    {
        var buttons = new JsonArray();
        foreach (var b in state.mergeButtons)
        {
            if (b == null) continue;
            buttons.Add((JsonNode)new JsonObject
            {
                ["index"] = b.index,
                ["position"] = new JsonObject
                {
                    ["x"] = Finite(b.position.X), ["y"] = Finite(b.position.Y), ["z"] = Finite(b.position.Z),
                },
            });
        }
        return new JsonObject
        {
            ["level"] = state.level,
            // JSON has no NaN or infinity; a broken balance is kept out of the file.
            ["coins"] = Finite(state.coins),
            ["xpCount"] = state.xpCount,
            ["xpLevel"] = state.xpLevel,
            ["buyButtonLevel"] = state.buyButtonLevel,
            ["mergeButtons"] = buttons,
            ["multiplierPipeLocks"] = Bools(state.multiplierPipeLocks),
            ["placeFieldLocks"] = Bools(state.placeFieldLocks),
            ["sprayerLocks"] = Bools(state.sprayerLocks),
            ["musicOn"] = state.musicOn,
            ["soundEffectsOn"] = state.soundEffectsOn,
            ["vibrationOn"] = state.vibrationOn,
            ["termsAccepted"] = state.termsAccepted,
            ["tutorialBuyFinished"] = state.tutorialBuyFinished,
            ["tutorialPlaceFinished"] = state.tutorialPlaceFinished,
            ["tutorialTapFinished"] = state.tutorialTapFinished,
            ["tutorialMergeFinished"] = state.tutorialMergeFinished,
        };
    }

    /// <summary>
    /// A record from its saved form; a missing record is a fresh one. A field that cannot be read takes
    /// the previous save's value (<paramref name="backup"/>, asked for only then) where that one can be
    /// read, else its first-start value.
    /// </summary>
    public static GameState FromJson(JsonNode? node, Func<JsonObject?>? backup = null)
    {
        var state = new GameState();
        if (node == null) return state;
        if (node is not JsonObject o)
        {
            Log.Error("Saved game state is damaged, starting from a fresh record!");
            return state;
        }
        var fields = new Fields(o, backup);
        // Values no game could have written (a negative balance or count) are damage like any other.
        state.level = fields.Read("level", state.level, TryCount);
        state.coins = fields.Read("coins", state.coins, TryCoins);
        state.xpCount = fields.Read("xpCount", state.xpCount, TryCount);
        // Level 0 is read by the economy like any other, so it is kept.
        state.xpLevel = fields.Read("xpLevel", state.xpLevel, TryCount);
        state.buyButtonLevel = fields.Read("buyButtonLevel", state.buyButtonLevel, TryCount);
        state.mergeButtons = fields.Read("mergeButtons", state.mergeButtons, TryButtons);
        state.multiplierPipeLocks = fields.Read("multiplierPipeLocks", state.multiplierPipeLocks, TryBools);
        state.placeFieldLocks = fields.Read("placeFieldLocks", state.placeFieldLocks, TryBools);
        state.sprayerLocks = fields.Read("sprayerLocks", state.sprayerLocks, TryBools);
        state.musicOn = fields.Read("musicOn", state.musicOn, TryBool);
        state.soundEffectsOn = fields.Read("soundEffectsOn", state.soundEffectsOn, TryBool);
        state.vibrationOn = fields.Read("vibrationOn", state.vibrationOn, TryBool);
        state.termsAccepted = fields.Read("termsAccepted", state.termsAccepted, TryBool);
        state.tutorialBuyFinished = fields.Read("tutorialBuyFinished", state.tutorialBuyFinished, TryBool);
        state.tutorialPlaceFinished = fields.Read("tutorialPlaceFinished", state.tutorialPlaceFinished, TryBool);
        state.tutorialTapFinished = fields.Read("tutorialTapFinished", state.tutorialTapFinished, TryBool);
        state.tutorialMergeFinished = fields.Read("tutorialMergeFinished", state.tutorialMergeFinished, TryBool);
        return state;
    }

    private delegate bool TryRead<T>(JsonNode? node, out T value);

    /// <summary>The saved record's fields, with the previous save read once, at the first damaged field.</summary>
    private sealed class Fields(JsonObject record, Func<JsonObject?>? loadBackup)
    {
        private JsonObject? backup;
        private bool backupLoaded;

        public T Read<T>(string field, T fresh, TryRead<T> read)
        {
            if (read(record[field], out var value)) return value;
            if (!backupLoaded)
            {
                backupLoaded = true;
                backup = loadBackup?.Invoke();
            }
            if (backup != null && read(backup[field], out value))
            {
                Log.Error("Saved game state field " + field + " is damaged, using its value from the previous save!");
                return value;
            }
            Log.Error("Saved game state field " + field + " is damaged, using its first-start value!");
            return fresh;
        }
    }

    private static float Finite(float value) => float.IsFinite(value) ? value : 0f;

    private static JsonArray Bools(bool[]? values)
    {
        var array = new JsonArray();
        if (values != null)
            foreach (var v in values) array.Add((JsonNode)v); // the node overload: no reflection
        return array;
    }

    private static bool TryCount(JsonNode? node, out int value) => TryInt(node, out value) && value >= 0;

    private static bool TryCoins(JsonNode? node, out float value) => TryFloat(node, out value) && value >= 0f;

    private static bool TryBools(JsonNode? node, out bool[] values)
    {
        // A lock list with a hole cannot be lined up with the board's fixtures: it falls back whole.
        values = Array.Empty<bool>();
        if (node is not JsonArray array) return false;
        var read = new bool[array.Count];
        for (var i = 0; i < array.Count; i++)
            if (!TryBool(array[i], out read[i])) return false;
        values = read;
        return true;
    }

    private static bool TryButtons(JsonNode? node, out List<MergeButtonData> buttons)
    {
        buttons = new List<MergeButtonData>();
        if (node is not JsonArray array) return false;
        // Each button stands on its own: a damaged entry is dropped, the others are kept.
        for (var i = 0; i < array.Count; i++)
        {
            if (array[i] is JsonObject b && TryInt(b["index"], out var index) && index >= 0 &&
                b["position"] is JsonObject p && TryFloat(p["x"], out var x) && TryFloat(p["y"], out var y) &&
                TryFloat(p["z"], out var z))
            {
                buttons.Add(new MergeButtonData(index, new Vector3(x, y, z)));
            }
            else
            {
                Log.Error("Saved game state field mergeButtons has a damaged entry " + i + ", dropping it!");
            }
        }
        return true;
    }

    // The node may be backed by parsed text or by a value the game put in the cache; reading the
    // number's text serves both.
    private static bool TryNumberText(JsonNode? node, out string text)
    {
        text = "";
        if (node is not JsonValue v || v.GetValueKind() != JsonValueKind.Number) return false;
        text = v.ToJsonString();
        return true;
    }

    private static bool TryInt(JsonNode? node, out int value)
    {
        value = 0;
        return TryNumberText(node, out var text) &&
               int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    private static bool TryFloat(JsonNode? node, out float value)
    {
        value = 0f;
        return TryNumberText(node, out var text) &&
               float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) &&
               float.IsFinite(value);
    }

    private static bool TryBool(JsonNode? node, out bool value)
    {
        value = false;
        if (node is not JsonValue v) return false;
        var kind = v.GetValueKind();
        if (kind != JsonValueKind.True && kind != JsonValueKind.False) return false;
        value = kind == JsonValueKind.True;
        return true;
    }
}
