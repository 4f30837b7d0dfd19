using PumpWash.Platform.Rendering;

namespace PumpWash.Platform.UI;

/// <summary>What game code sets on a label, whether it lives on the canvas or on an object in the world.</summary>
public interface ITextLabel
{
    string Text { get; set; }

    /// <summary>Shows these characters; a counter that writes its digits here makes no string per change.</summary>
    void SetText(ReadOnlySpan<char> chars);

    /// <summary>Whether any text is shown.</summary>
    bool HasText { get; }

    Color Color { get; set; }

    /// <summary>The text split into plain runs and inline sprites; re-parsed only when the text changes.</summary>
    IReadOnlyList<TextRun> Runs { get; }
}
