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
    public static void Parse(string? text, List<TextRun> runs) => Parse(text.AsMemory(), runs);

    /// <summary>
    /// Appends the runs of <paramref name="text"/> to <paramref name="runs"/> (cleared first). Plain runs are
    /// slices of <paramref name="text"/>; only a sprite's name is copied out.
    /// </summary>
    public static void Parse(ReadOnlyMemory<char> text, List<TextRun> runs)
    {
        runs.Clear();
        var s = text.Span;
        if (s.IsEmpty) return;
        var plainStart = 0;
        var i = 0;
        while (i < s.Length)
        {
            if (s[i] == '<' && TryReadTag(s, i, out var nameStart, out var nameLength, out var end))
            {
                if (i > plainStart) runs.Add(TextRun.Plain(text.Slice(plainStart, i - plainStart)));
                runs.Add(TextRun.Icon(s.Slice(nameStart, nameLength).ToString()));
                i = end;
                plainStart = end;
                continue;
            }
            i++;
        }
        if (plainStart < s.Length) runs.Add(TextRun.Plain(text.Slice(plainStart)));
    }

    // Reads <sprite name="x"> at start; end is the index after '>'.
    private static bool TryReadTag(ReadOnlySpan<char> s, int start, out int nameStart, out int nameLength, out int end)
    {
        nameStart = 0;
        nameLength = 0;
        end = start;
        if (!StartsWithIgnoreCase(s, start, Open)) return false;
        var i = start + Open.Length;
        if (i >= s.Length || !char.IsWhiteSpace(s[i])) return false;
        while (i < s.Length && char.IsWhiteSpace(s[i])) i++;
        if (!StartsWithIgnoreCase(s, i, "name")) return false;
        i += 4;
        while (i < s.Length && char.IsWhiteSpace(s[i])) i++;
        if (i >= s.Length || s[i] != '=') return false;
        i++;
        while (i < s.Length && char.IsWhiteSpace(s[i])) i++;
        if (i >= s.Length) return false;
        int first, last;
        var quote = s[i];
        if (quote == '"' || quote == '\'')
        {
            first = i + 1;
            var close = s[first..].IndexOf(quote);
            if (close < 0) return false;
            last = first + close;
            i = last + 1;
        }
        else
        {
            first = i;
            while (i < s.Length && s[i] != '>' && s[i] != '<' && s[i] != '"' && s[i] != '\'' && !char.IsWhiteSpace(s[i])) i++;
            last = i;
        }
        while (i < s.Length && char.IsWhiteSpace(s[i])) i++;
        if (i >= s.Length || s[i] != '>') return false;
        if (last <= first) return false;
        var name = s[first..last];
        if (name.IndexOfAny('<', '>') >= 0) return false;
        nameStart = first;
        nameLength = last - first;
        end = i + 1;
        return true;
    }

    private static bool StartsWithIgnoreCase(ReadOnlySpan<char> s, int start, string word) =>
        start <= s.Length && s[start..].StartsWith(word, StringComparison.OrdinalIgnoreCase);
}
