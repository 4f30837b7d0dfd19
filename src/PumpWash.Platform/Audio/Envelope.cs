namespace PumpWash.Platform.Audio;

/// <summary>
/// Attack, decay and release in seconds, and the sustain level (0..1) held between decay and
/// release. The release ends with the sound; a sound shorter than attack + decay + release is
/// squeezed so the shape stays whole and no click is left at either end.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A soft pluck: fast attack, gentle fall.</summary>
    public static readonly Envelope Pluck = new(0.005f, 0.08f, 0.35f, 0.12f);

    /// <summary>A rounded swell for pads and long notes.</summary>
    public static readonly Envelope Pad = new(0.15f, 0.2f, 0.7f, 0.4f);

    /// <summary>Level (0..1) at <paramref name="t"/> seconds into a sound of <paramref name="length"/> seconds.</summary>
    public float Level(float t, float length)
    {
        if (t < 0f || t > length || length <= 0f) return 0f;
        var attack = Math.Max(0f, Attack);
        var decay = Math.Max(0f, Decay);
        var release = Math.Max(0f, Release);
        var sustain = Math.Clamp(Sustain, 0f, 1f);
        var total = attack + decay + release;
        if (total > length && total > 0f)
        {
            var squeeze = length / total;
            attack *= squeeze; decay *= squeeze; release *= squeeze;
        }
        float level;
        if (t < attack) level = t / attack;
        else if (t < attack + decay) level = 1f - (1f - sustain) * ((t - attack) / decay);
        else level = sustain;
        var untilEnd = length - t;
        if (release > 0f && untilEnd < release)
        {
            // Release from wherever the level is when the release starts.
            var startT = length - release;
            float startLevel;
            if (startT < attack) startLevel = attack > 0f ? startT / attack : 1f;
            else if (startT < attack + decay) startLevel = 1f - (1f - sustain) * ((startT - attack) / decay);
            else startLevel = sustain;
            level = startLevel * (untilEnd / release);
        }
        return Math.Clamp(level, 0f, 1f);
    }
}
