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
            buttons.Add(new JsonObject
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

    /// <summary>A record from its saved form; a missing record is a fresh one.</summary>
    public static GameState FromJson(JsonNode? node)
    {
        var state = new GameState();
        if (node == null) return state;
        if (node is not JsonObject o)
        {
            Log.Error("Saved game state is damaged, starting from a fresh record!");
            return state;
        }

        state.level = ReadInt(o, "level", state.level, 0);
        state.coins = ReadCoins(o, state.coins);
        state.xpCount = ReadInt(o, "xpCount", state.xpCount, 0);
        state.xpLevel = ReadInt(o, "xpLevel", state.xpLevel, 1);
        state.buyButtonLevel = ReadInt(o, "buyButtonLevel", state.buyButtonLevel, 0);
        state.mergeButtons = ReadButtons(o, state.mergeButtons);
        state.multiplierPipeLocks = ReadBools(o, "multiplierPipeLocks", state.multiplierPipeLocks);
        state.placeFieldLocks = ReadBools(o, "placeFieldLocks", state.placeFieldLocks);
        state.sprayerLocks = ReadBools(o, "sprayerLocks", state.sprayerLocks);
        state.musicOn = ReadBool(o, "musicOn", state.musicOn);
        state.soundEffectsOn = ReadBool(o, "soundEffectsOn", state.soundEffectsOn);
        state.vibrationOn = ReadBool(o, "vibrationOn", state.vibrationOn);
        state.termsAccepted = ReadBool(o, "termsAccepted", state.termsAccepted);
        state.tutorialBuyFinished = ReadBool(o, "tutorialBuyFinished", state.tutorialBuyFinished);
        state.tutorialPlaceFinished = ReadBool(o, "tutorialPlaceFinished", state.tutorialPlaceFinished);
        state.tutorialTapFinished = ReadBool(o, "tutorialTapFinished", state.tutorialTapFinished);
        state.tutorialMergeFinished = ReadBool(o, "tutorialMergeFinished", state.tutorialMergeFinished);
        return state;
    }

    private static void Damaged(string field) =>
        Log.Error("Saved game state field " + field + " is damaged, using its first-start value!");

    private static float Finite(float value) => float.IsFinite(value) ? value : 0f;

    private static JsonArray Bools(bool[]? values)
    {
        var array = new JsonArray();
        if (values != null)
            foreach (var v in values) array.Add(v);
        return array;
    }

    private static int ReadInt(JsonObject o, string field, int fresh, int minimum)
    {
        if (TryInt(o[field], out var value) && value >= minimum) return value;
        Damaged(field);
        return fresh;
    }

    private static float ReadCoins(JsonObject o, float fresh)
    {
        if (TryFloat(o["coins"], out var value)) return value;
        Damaged("coins");
        return fresh;
    }

    private static bool ReadBool(JsonObject o, string field, bool fresh)
    {
        if (TryBool(o[field], out var value)) return value;
        Damaged(field);
        return fresh;
    }

    private static bool[] ReadBools(JsonObject o, string field, bool[] fresh)
    {
        // A lock list with a hole cannot be lined up with the board's fixtures: it falls back whole.
        if (o[field] is JsonArray array)
        {
            var values = new bool[array.Count];
            var ok = true;
            for (var i = 0; i < array.Count && ok; i++) ok = TryBool(array[i], out values[i]);
            if (ok) return values;
        }
        Damaged(field);
        return fresh;
    }

    private static List<MergeButtonData> ReadButtons(JsonObject o, List<MergeButtonData> fresh)
    {
        if (o["mergeButtons"] is not JsonArray array)
        {
            Damaged("mergeButtons");
            return fresh;
        }
        // Each button stands on its own: a damaged entry is dropped, the others are kept.
        var buttons = new List<MergeButtonData>(array.Count);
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
        return buttons;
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
