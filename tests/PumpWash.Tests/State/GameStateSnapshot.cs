/*
 * Turns a GameState into a dictionary from field name to text by reflecting over its public
 * instance fields, so a field added to the record joins the comparisons by itself.
 */
using System.Globalization;
using System.Reflection;
using PumpWash.State;

namespace PumpWash.Tests.State;

/// <summary>Every field of a record as text, so two records compare field by field with readable failures.</summary>
public static class GameStateSnapshot
{
    public static readonly string[] FieldNames =
        typeof(GameState).GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.Name).ToArray();

    public static Dictionary<string, string> Of(GameState state)
    {
        var fields = new Dictionary<string, string>();
        foreach (var f in typeof(GameState).GetFields(BindingFlags.Public | BindingFlags.Instance))
            fields[f.Name] = Format(f.GetValue(state));
        return fields;
    }

    private static string Format(object? value) => value switch
    {
        null => "null",
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        bool[] bools => "[" + string.Join(",", bools) + "]",
        List<MergeButtonData> buttons => "[" + string.Join(";", buttons.Select(b =>
            b.index + "@" + b.position.X.ToString("R", CultureInfo.InvariantCulture) + "," +
            b.position.Y.ToString("R", CultureInfo.InvariantCulture) + "," +
            b.position.Z.ToString("R", CultureInfo.InvariantCulture))) + "]",
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
    };
}
