namespace PumpWash.Platform.UI;

/// <summary>
/// Splits label text into plain runs and inline sprites. The one tag understood is
/// <c>&lt;sprite name="NAME"&gt;</c> (the quotes may be double, single or left out; the tag's letters may be
/// in any case). Anything that is not a well-formed tag stays in the text as written.
/// </summary>
public static class RichText
{
    private const string Open = "<sprite";

    public static List<TextRun> Parse(string? text)
    {
        var runs = new List<TextRun>();
        Parse(text, runs);
        return runs;
    }

    /// <summary>Appends the runs of <paramref name="text"/> to <paramref name="runs"/> (cleared first).</summary>
    public static void Parse(string? text, List<TextRun> runs)
    {
        runs.Clear();
        if (string.IsNullOrEmpty(text)) return;
        var plainStart = 0;
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<' && TryReadTag(text, i, out var name, out var end))
            {
                if (i > plainStart) runs.Add(TextRun.Plain(text.Substring(plainStart, i - plainStart)));
                runs.Add(TextRun.Icon(name));
                i = end;
                plainStart = end;
                continue;
            }
            i++;
        }
        if (plainStart < text.Length) runs.Add(TextRun.Plain(text.Substring(plainStart)));
    }

    // Reads <sprite name="x"> at start; end is the index after '>'.
    private static bool TryReadTag(string s, int start, out string name, out int end)
    {
        name = "";
        end = start;
        if (string.Compare(s, start, Open, 0, Open.Length, StringComparison.OrdinalIgnoreCase) != 0) return false;
        var i = start + Open.Length;
        if (i >= s.Length || !char.IsWhiteSpace(s[i])) return false;
        while (i < s.Length && char.IsWhiteSpace(s[i])) i++;
        if (string.Compare(s, i, "name", 0, 4, StringComparison.OrdinalIgnoreCase) != 0) return false;
        i += 4;
        while (i < s.Length && char.IsWhiteSpace(s[i])) i++;
        if (i >= s.Length || s[i] != '=') return false;
        i++;
        while (i < s.Length && char.IsWhiteSpace(s[i])) i++;
        if (i >= s.Length) return false;
        int nameStart, nameEnd;
        var quote = s[i];
        if (quote == '"' || quote == '\'')
        {
            nameStart = i + 1;
            nameEnd = s.IndexOf(quote, nameStart);
            if (nameEnd < 0) return false;
            i = nameEnd + 1;
        }
        else
        {
            nameStart = i;
            while (i < s.Length && s[i] != '>' && s[i] != '<' && s[i] != '"' && s[i] != '\'' && !char.IsWhiteSpace(s[i])) i++;
            nameEnd = i;
        }
        while (i < s.Length && char.IsWhiteSpace(s[i])) i++;
        if (i >= s.Length || s[i] != '>') return false;
        if (nameEnd <= nameStart) return false;
        var n = s.Substring(nameStart, nameEnd - nameStart);
        if (n.IndexOf('<') >= 0 || n.IndexOf('>') >= 0) return false;
        name = n;
        end = i + 1;
        return true;
    }
}
