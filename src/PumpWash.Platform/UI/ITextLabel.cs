using PumpWash.Platform.Rendering;

namespace PumpWash.Platform.UI;

/// <summary>What game code sets on a label, whether it lives on the canvas or on an object in the world.</summary>
public interface ITextLabel
{
    string Text { get; set; }

    Color Color { get; set; }

    /// <summary>The text split into plain runs and inline sprites; re-parsed only when the text changes.</summary>
    IReadOnlyList<TextRun> Runs { get; }
}
