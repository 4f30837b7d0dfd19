namespace PumpWash.Platform.Tweens;

/// <summary>How a looping tween or sequence begins its next cycle.</summary>
public enum LoopType
{
    /// <summary>Every cycle plays from the start value to the end value.</summary>
    Restart,

    /// <summary>Cycles alternate: out to the end value, then back to the start value.</summary>
    Yoyo,
}
