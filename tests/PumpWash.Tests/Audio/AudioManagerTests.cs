/*
 * Runs the whole game on an empty board and checks what AudioManager sends to the test audio
 * output. Game writes the saved music and effects switches before the first frame, since the
 * manager's start depends on them. Tests then call the manager through its static Instance and
 * look at game.Audio.Plays, which lists the sounds started, or at the sources themselves. The
 * music tests also cover a clip that arrives late or fails to be made.
 */
using PumpWash.Audio;
using PumpWash.Content;
using PumpWash.Platform.Audio;
using PumpWash.State;

namespace PumpWash.Tests.Audio;

public class AudioManagerTests
{
    /// <summary>
    /// The clip names matter more than the sound: PlaysOf counts by name and the throttle tells
    /// clips apart by name.
    /// </summary>
    private static readonly AudioClip Splash = Synth.Pop("splash");
    private static readonly AudioClip Ding = Synth.Pop("ding", 990f);

    // An empty board and the real music track; the saved switches are set before the manager's first frame.
    private static TestGame Game(bool musicOn, bool soundEffectsOn)
    {
        var content = TestContent.Boards(1);
        // Waiting for the clip lets a test expect music after a single frame; the late-arrival
        // test builds its own Sound instead.
        content.music = Sounds.MusicTrack(waitForClip: true);
        // The game must not step by itself here, or its first frame would run before the switches
        // below are set. The caller owns the returned game and disposes it.
        var game = new TestGame(content, stepToReady: false);
        StateManager.Instance!.gameState.musicOn = musicOn;
        StateManager.Instance.gameState.soundEffectsOn = soundEffectsOn;
        game.StepFrames(1);
        return game;
    }

    private static int PlaysOf(TestGame game, string clip) => game.Audio.Plays.Count(p => p.ClipName == clip);

    [Fact]
    public void FirstFrame_DefaultPitchSteps_MakesFiveEvenlySpacedPitchedSources()
    {
        using var game = Game(true, true);
        var audio = AudioManager.Instance!;

        var pitches = audio.pitchedSoundEffectsSources.Select(s => s.Pitch).ToArray();

        // The five pitches run from 0.7 to 1.3 in steps of 0.15; rounding to three places hides
        // float error from working them out.
        Assert.Equal(new[] { 0.7f, 0.85f, 1f, 1.15f, 1.3f }, pitches.Select(p => MathF.Round(p, 3)));
        Assert.NotNull(audio.soundEffectsSource);
        Assert.Same(audio.musicSource, audio.music!.source);
    }

    /// <summary>
    /// The cases bracket the throttle window: it is still closed after 0.05 s and open again by
    /// 0.15 s. A different name passes at once, because the window belongs to the clip and not to
    /// the manager.
    /// </summary>
    public static TheoryData<string, float, string, int> ThrottleCases => new()
    {
        { "same clip 0.05 s later", 0.05f, "splash", 1 },
        { "same clip 0.15 s later", 0.15f, "splash", 2 },
        { "another clip at once", 0f, "ding", 1 },
    };

    [Theory]
    [MemberData(nameof(ThrottleCases))]
    public void PlaySoundEffectClip_Throttled_DropsTheSameNameInsideTheWindowOnly(string name, float later, string second, int splashPlays)
    {
        using var game = Game(true, true);
        var audio = AudioManager.Instance!;

        audio.PlaySoundEffectClip(Splash, 1f, false, true);
        // Without a delay no frame runs between the two calls, so the second one comes at the same
        // game time.
        if (later > 0f) game.StepSeconds(later);
        audio.PlaySoundEffectClip(second == "ding" ? Ding : Splash, 1f, false, true);

        Assert.Equal(splashPlays, PlaysOf(game, "splash"));
        Assert.Equal(second == "ding" ? 1 : 0, PlaysOf(game, "ding"));
    }

    [Fact]
    public void PlaySoundEffectClip_Unthrottled_OverlapsFreely()
    {
        using var game = Game(true, true);

        for (var i = 0; i < 3; i++) AudioManager.Instance!.PlaySoundEffectClip(Splash, 1f, false, false);

        Assert.Equal(3, PlaysOf(game, "splash"));
        // An unthrottled play must leave no name behind, or it would hold back a later throttled
        // play of the same clip.
        Assert.Empty(AudioManager.Instance!.activeAudioClipNames);
    }

    [Fact]
    public void PlaySoundEffectClip_RandomPitch_PlaysAtOneOfThePitchedSources()
    {
        using var game = Game(true, true);

        AudioManager.Instance!.PlaySoundEffectClip(Splash, 1f, true, false);

        var pitch = game.Audio.Plays.Single(p => p.ClipName == "splash").Pitch;
        // Which source is picked is random, so the test only asks that the pitch is exactly that
        // of one of them.
        Assert.Contains(AudioManager.Instance.pitchedSoundEffectsSources, s => s.Pitch == pitch);
    }

    [Fact]
    public void PlaySoundEffectClip_EffectsMutedInTheSave_PlaysAndRecordsNothing()
    {
        using var game = Game(true, false);

        // The two calls cover the pitched, throttled path and the plain one; both have to stop at
        // the mute before a play or a name is recorded.
        AudioManager.Instance!.PlaySoundEffectClip(Splash, 1f, true, true);
        AudioManager.Instance.PlaySoundEffectClip(Splash, 1f, false, false);

        Assert.Equal(0, PlaysOf(game, "splash"));
        Assert.Empty(AudioManager.Instance.activeAudioClipNames);
    }

    [Fact]
    public void ToogleMuteSoundEffects_UnmutedAfterAMutedStart_LetsEffectsPlay()
    {
        using var game = Game(false, false);

        AudioManager.Instance!.ToogleMuteSoundEffects(false);
        AudioManager.Instance.PlaySoundEffectClip(Splash, 1f, false, false);

        Assert.Equal(1, PlaysOf(game, "splash"));
    }

    [Fact]
    public void Music_MutedInTheSave_StartsSilentAndUnmutingPlaysItAtTheTrackVolume()
    {
        using var game = Game(false, true);
        var audio = AudioManager.Instance!;
        Assert.Equal(0, PlaysOf(game, "music"));
        Assert.Equal(0f, audio.musicSource!.Volume);

        // Muted music was never started, so unmuting has to start the clip as well as raise the
        // volume from 0 to the track's own.
        audio.ToogleMuteMusic(false);

        var play = game.Audio.Plays.Single(p => p.ClipName == "music");
        Assert.Equal(Sounds.MusicVolume, play.Volume);
        Assert.True(play.Loop);
        Assert.True(audio.musicSource.IsPlaying);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Music_ClipStillBeingMadeAtTheFirstFrame_StartsWhenItArrives(bool musicOn)
    {
        var content = TestContent.Boards(1);
        // The test finishes this task by hand, which puts the arrival of the clip at a known frame
        // instead of leaving it to timing.
        var arriving = new TaskCompletionSource<AudioClip>();
        content.music = new Sound { name = "Music", pendingClip = arriving.Task, volume = 0.5f, pitch = 1f, loop = true };
        using var game = new TestGame(content, stepToReady: false);
        StateManager.Instance!.gameState.musicOn = musicOn;
        game.StepFrames(3);
        Assert.Empty(game.Audio.Plays);

        arriving.SetResult(Synth.Pop("tune"));
        game.StepFrames(1);

        var audio = AudioManager.Instance!;
        Assert.Equal("tune", audio.musicSource!.Clip?.Name);
        // Clearing the pending task marks the clip as taken over, so later frames do not handle it
        // again.
        Assert.Null(content.music.pendingClip);
        Assert.Equal(musicOn ? 1 : 0, PlaysOf(game, "tune"));
        Assert.Equal(musicOn ? 0.5f : 0f, audio.musicSource.Volume);
        if (!musicOn)
        {
            // While muted, the arrived clip is only placed on the source at volume 0; unmuting is
            // what brings the single play.
            audio.ToogleMuteMusic(false);
            Assert.Equal(1, PlaysOf(game, "tune"));
        }
    }

    [Fact]
    public void Music_ClipThatCouldNotBeMade_LogsAndPlaysNothing()
    {
        using var log = PumpWash.Platform.Services.Log.Capture();
        var content = TestContent.Boards(1);
        // The task has already failed when the game starts. The failure must end in the log with
        // the sound's name and the message, leave no pending task and not stop the frames.
        content.music = new Sound { name = "Music", pendingClip = Task.FromException<AudioClip>(new InvalidOperationException("out of notes")), volume = 0.5f };
        using var game = new TestGame(content, stepToReady: false);
        StateManager.Instance!.gameState.musicOn = true;
        game.StepFrames(2);

        Assert.Empty(game.Audio.Plays);
        Assert.Null(content.music.pendingClip);
        Assert.Contains(log.Errors, e => e.Contains("The music Music could not be made: out of notes"));
    }

    [Fact]
    public void Music_OnInTheSave_PlaysFromTheFirstFrameAndMutingSilencesIt()
    {
        using var game = Game(true, true);
        var audio = AudioManager.Instance!;
        var voice = game.Audio.Plays.Single(p => p.ClipName == "music").Voice;

        audio.ToogleMuteMusic(true);

        // The list of plays holds the volume at the start, so the mute is checked on the running
        // voice.
        Assert.Equal(0f, game.Audio.VolumeOf(voice));
    }
}
