namespace PumpWash.Settings;

/// <summary>
/// The player's comfort choices, kept apart from the game's progress: the UI size, reduced motion and
/// where the window was, the sound switches. A value that was never recorded is null.
/// </summary>
public sealed record GameSettings
{
    public const float MinUiScale = 1f;
    public const float MaxUiScale = 2f;

    /// <summary>The sizes the settings panel steps through.</summary>
    public static readonly float[] UiScaleSteps = { 1f, 1.25f, 1.5f, 1.75f, 2f };

    /// <summary>The smallest and largest window side that is remembered.</summary>
    public const int MinWindowSide = 64;
    public const int MaxWindowSide = 16384;

    // Far beyond any desktop of monitors; anything past it is damage, not a place.
    public const int MaxWindowCoordinate = 100_000;

    /// <summary>The smallest and largest share of the window's side the 3D pass may be drawn at.</summary>
    public const float MinRenderScale = 0.5f;
    public const float MaxRenderScale = 1f;

    /// <summary>With reduced motion, flights last this share of their usual time.</summary>
    public const float ReducedFlightShare = 0.5f;

    public static readonly GameSettings Default = new();

    /// <summary>Multiplier on the fitted UI size, 1 to 2.</summary>
    public float uiScale = 1f;

    /// <summary>No screen shake, shorter flights, fewer particles.</summary>
    public bool reducedMotion = false;

    public int? windowX;
    public int? windowY;
    public int? windowWidth;
    public int? windowHeight;
    public bool windowMaximized = false;
    public bool fullscreen = false;

    /// <summary>The sound switches; null until the player first sets them (a save from before keeps its own).</summary>
    public bool? musicOn;
    public bool? soundEffectsOn;

    /// <summary>The 3D pass's size as a share of the window's side, 0.5 to 1; null ("auto" in the file) lets the renderer measure and choose.</summary>
    public float? renderScale;

    /// <summary>How long a flight of <paramref name="duration"/> seconds lasts with these settings.</summary>
    public float FlightDuration(float duration) => reducedMotion ? duration * ReducedFlightShare : duration;

    /// <summary>How many of <paramref name="count"/> particles (coins, drops, sparks) are shown: about half with reduced motion, never none of some.</summary>
    public int ParticleCount(int count) => reducedMotion && count > 1 ? (count + 1) / 2 : count;

    /// <summary>This record with every value brought into its range (a hand-edited or damaged file).</summary>
    public GameSettings Clamped() => this with
    {
        uiScale = float.IsFinite(uiScale) ? Math.Clamp(uiScale, MinUiScale, MaxUiScale) : Default.uiScale,
        windowX = Coordinate(windowX),
        windowY = Coordinate(windowY),
        windowWidth = Side(windowWidth),
        windowHeight = Side(windowHeight),
        renderScale = renderScale is float scale && float.IsFinite(scale) ? Math.Clamp(scale, MinRenderScale, MaxRenderScale) : null,
    };

    /// <summary>The next step of <see cref="UiScaleSteps"/> above (<paramref name="direction"/> &gt; 0) or below, held at the ends.</summary>
    public static float StepUiScale(float current, int direction)
    {
        const float Tolerance = 0.001f;
        // Between two steps (a hand-edited 1.3) the move goes to the neighbour on that side: 1.5 up, 1.25 down.
        if (direction > 0)
        {
            for (var i = 0; i < UiScaleSteps.Length; i++)
                if (UiScaleSteps[i] > current + Tolerance) return UiScaleSteps[i];
            return UiScaleSteps[^1];
        }
        for (var i = UiScaleSteps.Length - 1; i >= 0; i--)
            if (UiScaleSteps[i] < current - Tolerance) return UiScaleSteps[i];
        return UiScaleSteps[0];
    }

    private static int? Coordinate(int? value) =>
        value.HasValue ? Math.Clamp(value.Value, -MaxWindowCoordinate, MaxWindowCoordinate) : null;

    // A side too small to be a window is taken as never recorded, not as a tiny window.
    private static int? Side(int? value) =>
        value is > 0 ? Math.Clamp(value.Value, MinWindowSide, MaxWindowSide) : null;
}
