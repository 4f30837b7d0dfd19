namespace PumpWash.Platform.UI;

/// <summary>
/// The text of a label and its runs. Text can be given as a string or written as characters: counters
/// that change every few frames (coins, experience, prices) write their digits into the label's own
/// buffer, so showing a new number makes no new string. The string form is made only when asked for.
/// </summary>
public sealed class LabelText
{
    private readonly List<TextRun> runs = new();
    private string? text = "";        // null while the characters live only in the buffer
    private char[] buffer = Array.Empty<char>();
    private int length;

    public string Text
    {
        get => text ??= new string(buffer, 0, length);
        set
        {
            value ??= "";
            if (Current.SequenceEqual(value)) return;
            text = value;
            length = 0;
            RichText.Parse(value.AsMemory(), runs);
        }
    }

    /// <summary>The text's characters, without making a string of them.</summary>
    public ReadOnlySpan<char> Current => text != null ? text.AsSpan() : buffer.AsSpan(0, length);

    public IReadOnlyList<TextRun> Runs => runs;

    /// <summary>Shows <paramref name="chars"/>; nothing is allocated unless the buffer must grow.</summary>
    public void Set(ReadOnlySpan<char> chars)
    {
        if (Current.SequenceEqual(chars)) return;
        if (buffer.Length < chars.Length) buffer = new char[Math.Max(16, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)chars.Length))];
        chars.CopyTo(buffer);
        length = chars.Length;
        text = null;
        RichText.Parse(buffer.AsMemory(0, length), runs);
    }
}
