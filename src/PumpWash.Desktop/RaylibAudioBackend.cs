using System.Buffers.Binary;
using System.Runtime.InteropServices;
using PumpWash.Platform.Audio;
using PumpWash.Platform.Services;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace PumpWash.Desktop;

/// <summary>
/// Plays clips on the machine's sound device. A clip becomes one sound on its first play; each
/// voice is an alias of it, so the same clip can overlap itself. Looping voices are streamed so
/// the loop has no gap. Without a device every play returns -1 and nothing sounds.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    // More voices than this at once are refused rather than piled up.
    private const int MaxVoices = 48;

    private readonly Dictionary<AudioClip, Sound> sounds = new();
    private readonly Dictionary<int, Voice> voices = new();
    private readonly List<int> finished = new();
    private int nextVoice = 1;
    private bool disposed;

    public RaylibAudioBackend()
    {
        InitAudioDevice();
        IsReady = IsAudioDeviceReady();
        if (!IsReady) Log.Info("No audio device could be opened; the game runs silent.");
    }

    public bool IsReady { get; }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (!IsReady || disposed || clip.Samples.Length == 0 || voices.Count >= MaxVoices) return -1;
        var voice = loop ? StartLoop(clip) : StartSound(clip);
        if (voice == null) return -1;
        var id = nextVoice++;
        voices.Add(id, voice);
        SetVolume(id, volume);
        SetPitch(id, pitch);
        if (voice.IsMusic) PlayMusicStream(voice.Music);
        else PlaySound(voice.Sound);
        return id;
    }

    public void SetVolume(int voice, float volume)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        var level = Math.Clamp(volume, 0f, 1f);
        if (v.IsMusic) SetMusicVolume(v.Music, level);
        else SetSoundVolume(v.Sound, level);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        var p = Math.Clamp(pitch, 0.05f, 8f);
        if (v.IsMusic) SetMusicPitch(v.Music, p);
        else SetSoundPitch(v.Sound, p);
    }

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        Release(v);
    }

    public bool IsPlaying(int voice)
    {
        if (!voices.TryGetValue(voice, out var v)) return false;
        return v.IsMusic ? IsMusicStreamPlaying(v.Music) : IsSoundPlaying(v.Sound);
    }

    public void Update()
    {
        if (voices.Count == 0) return;
        finished.Clear();
        foreach (var (id, v) in voices)
        {
            if (v.IsMusic) UpdateMusicStream(v.Music);
            else if (!IsSoundPlaying(v.Sound)) finished.Add(id);
        }
        foreach (var id in finished) Stop(id);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var v in voices.Values) Release(v);
        voices.Clear();
        foreach (var s in sounds.Values) UnloadSound(s);
        sounds.Clear();
        if (IsReady) CloseAudioDevice();
    }

    private Voice? StartSound(AudioClip clip)
    {
        if (!sounds.TryGetValue(clip, out var sound))
        {
            var pcm = ToPcm16(clip.Samples);
            fixed (short* data = pcm)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)pcm.Length,
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 16,
                    Channels = 1,
                    Data = data,
                };
                sound = LoadSoundFromWave(wave); // copies the samples into the device's format
            }
            if (!IsSoundValid(sound)) return null;
            sounds.Add(clip, sound);
        }
        var alias = LoadSoundAlias(sound);
        return IsSoundValid(alias) ? new Voice { Sound = alias } : null;
    }

    private static Voice? StartLoop(AudioClip clip)
    {
        // A WAV image in native memory: the stream reads from it for as long as it plays.
        var pcm = ToPcm16(clip.Samples);
        var size = 44 + pcm.Length * 2;
        var file = (byte*)NativeMemory.Alloc((nuint)size);
        var span = new Span<byte>(file, size);
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], size - 8);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);              // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);              // mono
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], pcm.Length * 2);
        MemoryMarshal.AsBytes(pcm.AsSpan()).CopyTo(span[44..]);

        var type = ".wav"u8;
        Music music;
        fixed (byte* t = type)
        {
            // The extension must be zero-terminated for the native side.
            var ext = stackalloc sbyte[5];
            for (var i = 0; i < 4; i++) ext[i] = (sbyte)t[i];
            ext[4] = 0;
            music = LoadMusicStreamFromMemory(ext, file, size);
        }
        if (!IsMusicValid(music))
        {
            NativeMemory.Free(file);
            return null;
        }
        music.Looping = true;
        return new Voice { Music = music, IsMusic = true, File = file };
    }

    private static void Release(Voice v)
    {
        if (v.IsMusic)
        {
            StopMusicStream(v.Music);
            UnloadMusicStream(v.Music);
            NativeMemory.Free(v.File);
        }
        else
        {
            StopSound(v.Sound);
            UnloadSoundAlias(v.Sound);
        }
    }

    private static short[] ToPcm16(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            var s = samples[i];
            if (float.IsNaN(s)) s = 0f;
            pcm[i] = (short)Math.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue);
        }
        return pcm;
    }

    private sealed class Voice
    {
        public Sound Sound;
        public Music Music;
        public bool IsMusic;
        public byte* File;
    }
}
