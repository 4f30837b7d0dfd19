using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using PumpWash.Platform.Audio;
using PumpWash.Platform.Services;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace PumpWash.Desktop;

/// <summary>
/// Plays clips on the machine's sound device through one mono stream that the device's own thread fills
/// from an <see cref="AudioMixer"/> whenever it runs low. Nothing is refilled from the frame, so a slow or
/// stalled frame cannot leave a gap in the music. Without a device every play returns -1 and nothing sounds.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    // The callback is a plain function pointer, so it finds the mixer here; there is one device per process.
    private static AudioMixer? active;

    private readonly AudioMixer mixer = new(Synth.DefaultSampleRate);
    private AudioStream stream;
    private bool disposed;

    public RaylibAudioBackend()
    {
        InitAudioDevice();
        if (IsAudioDeviceReady())
        {
            stream = LoadAudioStream((uint)mixer.SampleRate, 32, 1);
            if (IsAudioStreamValid(stream))
            {
                active = mixer;
                SetAudioStreamCallback(stream, &Fill);
                PlayAudioStream(stream);
                IsReady = true;
            }
            else
            {
                CloseAudioDevice();
            }
        }
        if (!IsReady) Log.Info("No audio device could be opened; the game runs silent.");
    }

    public bool IsReady { get; }

    public int Play(AudioClip clip, float volume, float pitch, bool loop) =>
        IsReady && !disposed ? mixer.Play(clip, volume, pitch, loop) : -1;

    public void SetVolume(int voice, float volume) => mixer.SetVolume(voice, volume);

    public void SetPitch(int voice, float pitch) => mixer.SetPitch(voice, pitch);

    public void Stop(int voice) => mixer.Stop(voice);

    public bool IsPlaying(int voice) => mixer.IsPlaying(voice);

    /// <summary>Nothing to do: the device pulls its samples itself and finished voices free themselves.</summary>
    public void Update() { }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (!IsReady) return;
        StopAudioStream(stream);
        UnloadAudioStream(stream);
        active = null;
        CloseAudioDevice();
    }

    // Runs on the device's thread: 32-bit float mono frames, as the stream was opened.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames);
        var mixer = active;
        if (mixer == null) output.Clear();
        else mixer.Render(output);
    }
}
