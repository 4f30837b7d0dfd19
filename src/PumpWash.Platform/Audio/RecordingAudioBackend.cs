using PumpWash.Platform.Time;

namespace PumpWash.Platform.Audio;

/// <summary>One start of a clip, as the recording backend saw it.</summary>
public readonly record struct PlayRecord(int Voice, string ClipName, float Volume, float Pitch, bool Loop, double Time);

/// <summary>A change of a playing voice's volume or pitch.</summary>
public readonly record struct VoiceChange(int Voice, float Value, double Time);

/// <summary>
/// A backend for tests and headless runs: it plays nothing and writes down everything. With a clock,
/// a voice that does not loop finishes once its clip's length (divided by its pitch) has passed,
/// as of the last <see cref="Update"/>; without one, voices play until stopped.
/// </summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private sealed class Voice
    {
        public required AudioClip Clip;
        public float Volume;
        public float Pitch;
        public bool Loop;
        public double Started;
    }

    private readonly FrameClock? clock;
    private readonly Dictionary<int, Voice> playing = new();
    private readonly List<int> finished = new();
    private int nextVoice;

    public RecordingAudioBackend(FrameClock? clock = null) => this.clock = clock;

    public List<PlayRecord> Plays { get; } = new();

    public List<VoiceChange> VolumeChanges { get; } = new();

    public List<VoiceChange> PitchChanges { get; } = new();

    /// <summary>Voices stopped by a caller (not those that ran out).</summary>
    public List<int> Stops { get; } = new();

    public int PlayingCount => playing.Count;

    private double Now => clock?.TimeExact ?? 0;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        var id = nextVoice++;
        playing[id] = new Voice { Clip = clip, Volume = volume, Pitch = pitch, Loop = loop, Started = Now };
        Plays.Add(new PlayRecord(id, clip.Name, volume, pitch, loop, Now));
        return id;
    }

    public void SetVolume(int voice, float volume)
    {
        if (!playing.TryGetValue(voice, out var v)) return;
        v.Volume = volume;
        VolumeChanges.Add(new VoiceChange(voice, volume, Now));
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!playing.TryGetValue(voice, out var v)) return;
        v.Pitch = pitch;
        PitchChanges.Add(new VoiceChange(voice, pitch, Now));
    }

    public void Stop(int voice)
    {
        if (playing.Remove(voice)) Stops.Add(voice);
    }

    public bool IsPlaying(int voice) => playing.ContainsKey(voice);

    /// <summary>The current volume of a playing voice, or null when it is not playing.</summary>
    public float? VolumeOf(int voice) => playing.TryGetValue(voice, out var v) ? v.Volume : null;

    public float? PitchOf(int voice) => playing.TryGetValue(voice, out var v) ? v.Pitch : null;

    public void Update()
    {
        if (clock == null) return;
        finished.Clear();
        foreach (var (id, v) in playing)
            if (!v.Loop && Now - v.Started >= v.Clip.Length / Math.Max(0.01f, v.Pitch)) finished.Add(id);
        foreach (var id in finished) playing.Remove(id);
    }
}
