/*
 * Drives AudioSource components in a scene whose audio backend records calls instead of making
 * sound. The constructor registers that backend as the scene's IAudioBackend service before any
 * source exists, and gives it the scene's clock, so voices age only as the scene is stepped. Tests
 * then compare what a source reports, such as IsPlaying and PlayingOneShots, with the voices the
 * backend holds. A source has one main voice, started by Play, and any number of one-shots beside
 * it.
 */
using PumpWash.Platform.Audio;
using PumpWash.Platform.Scenes;
using PumpWash.Platform.Services;

namespace PumpWash.Platform.Tests.Audio;

public class AudioSourceTests
{
    private readonly Scene scene = new();
    private readonly RecordingAudioBackend backend;
    private readonly AudioClip blip = new("blip", new float[4410]);   // 0.1 s
    private readonly AudioClip song = new("song", new float[44100]);  // 1 s

    public AudioSourceTests()
    {
        backend = new RecordingAudioBackend(scene.Clock);
        scene.Services.Set<IAudioBackend>(backend);
    }

    private AudioSource NewSource() => scene.CreateObject("speaker").AddComponent<AudioSource>();

    /// <summary>
    /// Steps the scene first and updates the backend after it, so the backend sees the clock
    /// already moved on.
    /// </summary>
    private void RunSeconds(float seconds)
    {
        for (var t = 0f; t < seconds; t += 1f / 60f)
        {
            scene.Step(1f / 60f);
            backend.Update();
        }
    }

    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 0)]
    public void PlayOnAwake_PlaysWhenCreatedOnlyWithAClip(bool playOnAwake, bool withClip, int expectedPlays)
    {
        // The template sets the source up before it wakes: the play recorded below must already
        // carry the clip, volume 0.4 and the loop.
        var template = new SceneTemplate("music", o =>
        {
            var s = o.AddComponent<AudioSource>();
            s.PlayOnAwake = playOnAwake;
            s.Clip = withClip ? song : null;
            s.Loop = true;
            s.Volume = 0.4f;
        });

        var source = scene.Spawn(template).GetComponent<AudioSource>()!;

        Assert.Equal(expectedPlays, backend.Plays.Count);
        Assert.Equal(expectedPlays == 1, source.IsPlaying);
        if (expectedPlays == 1) Assert.Equal(new PlayRecord(0, "song", 0.4f, 1f, true, 0), backend.Plays[0]);
    }

    [Fact]
    public void PlayOneShot_Twice_BothSoundTogetherAtTheSourcePitchAndScaledVolume()
    {
        var source = NewSource();
        source.Volume = 0.5f;
        source.Pitch = 1.3f;

        source.PlayOneShot(blip, 0.8f);
        source.PlayOneShot(blip, 1f);

        Assert.Equal(2, backend.PlayingCount);
        Assert.Equal(2, source.PlayingOneShots);
        // A one-shot's volume is the source's times its own scale: 0.5 * 0.8 = 0.4, and 0.5 * 1 =
        // 0.5 for the second.
        Assert.Equal(0.4f, backend.Plays[0].Volume, 5);
        Assert.Equal(0.5f, backend.Plays[1].Volume, 5);
        Assert.All(backend.Plays, p => Assert.Equal(1.3f, p.Pitch));
        Assert.All(backend.Plays, p => Assert.False(p.Loop));
        // IsPlaying speaks for the main voice alone; one-shots are counted separately.
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void PlayOneShot_DoesNotCutTheMainVoice_AndFinishesAfterItsLength()
    {
        var source = NewSource();
        source.Clip = song;
        source.Loop = true;
        source.Play();

        source.PlayOneShot(blip, 1f);
        // 0.2 s is twice the blip's length, so the one-shot is over while the looping song goes
        // on.
        RunSeconds(0.2f);

        Assert.True(source.IsPlaying);
        Assert.Equal(0, source.PlayingOneShots);
    }

    [Fact]
    public void Play_Again_RestartsTheMainVoice()
    {
        var source = NewSource();
        source.Clip = song;
        source.Play();
        var first = backend.Plays[0].Voice;

        source.Play();

        // The old voice has to be stopped, not just forgotten, or the two would sound together and
        // the count would be 2.
        Assert.False(backend.IsPlaying(first));
        Assert.Equal(1, backend.PlayingCount);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void VolumeAndPitchChanges_ReachThePlayingVoices()
    {
        var source = NewSource();
        source.Clip = song;
        source.Loop = true;
        source.Play();
        // The one-shot uses the long song, so it is still playing when the volume changes; no time
        // is stepped in this test.
        source.PlayOneShot(song, 0.5f);
        var main = backend.Plays[0].Voice;
        var shot = backend.Plays[1].Voice;

        source.Volume = 0f;
        source.Pitch = 0.7f;

        Assert.Equal(0f, backend.VolumeOf(main));
        Assert.Equal(0f, backend.VolumeOf(shot));
        Assert.Equal(0.7f, backend.PitchOf(main));
        // Coming back from 0 shows that the one-shot's scale is kept apart from the product: 0.6 *
        // 0.5 = 0.3. A scale recovered from the current volume would have been lost at zero.
        source.Volume = 0.6f;
        Assert.Equal(0.6f, backend.VolumeOf(main));
        Assert.Equal(0.3f, backend.VolumeOf(shot)!.Value, 5);
    }

    [Theory]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Volume_OutOfRange_IsClamped(float set, float expected)
    {
        // NaN needs handling of its own, since comparisons with it are false and an ordinary clamp
        // lets it through; it must end as silence.
        var source = NewSource();

        source.Volume = set;

        Assert.Equal(expected, source.Volume);
    }

    [Fact]
    public void Stop_And_Destroy_SilenceEveryVoiceOfTheSource()
    {
        var source = NewSource();
        source.Clip = song;
        source.Play();
        source.PlayOneShot(song, 1f);
        source.Stop();
        Assert.Equal(0, backend.PlayingCount);

        // Playing again after Stop checks that the source stays usable, and gives Destroy both a
        // main voice and a one-shot to silence.
        source.Play();
        source.PlayOneShot(song, 1f);
        scene.Destroy(source.SceneObject);
        scene.Step(1f / 60f);

        Assert.Equal(0, backend.PlayingCount);
    }

    [Fact]
    public void NoBackend_SourceIsSilentAndDoesNotThrow()
    {
        // A fresh scene is needed here, because the one in the field already has a backend
        // registered.
        var quiet = new Scene();
        var source = quiet.CreateObject("speaker").AddComponent<AudioSource>();
        source.Clip = song;

        source.Play();
        source.PlayOneShot(blip, 1f);
        source.Volume = 0.3f;

        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.PlayingOneShots);
    }
}
