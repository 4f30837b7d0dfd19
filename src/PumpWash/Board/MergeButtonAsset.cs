using PumpWash.Platform.Scenes;

namespace PumpWash.Board;

/// <summary>A button kind: what it looks like, how much water it pumps and what two of it become.</summary>
public sealed class MergeButtonAsset
{
    /// <summary>Template whose root carries a <see cref="MergeButton"/>.</summary>
    public SceneTemplate? template;

    /// <summary>The kind two buttons of this kind merge into; none for the highest kind.</summary>
    public MergeButtonAsset? nextLevel;

    public int value = 0;

    public override string ToString() => template?.Name ?? "button kind " + value;
}
