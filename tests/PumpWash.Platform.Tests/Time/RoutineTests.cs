/*
 * Checks when a scene resumes, stops and ends routines, which are iterators that yield Wait
 * values. Most tests start the Steps iterator on a Recorder component, step the scene by hand and
 * compare the frame numbers the iterator wrote down. Frame 0 is the time before the first step, so
 * a 0 in a list comes from StartRoutine itself. Stopping shows in the same way, as numbers that
 * are no longer added.
 */
using PumpWash.Platform.Scenes;
using PumpWash.Platform.Services;
using PumpWash.Platform.Time;

namespace PumpWash.Platform.Tests.Time;

public class RoutineTests
{
    /// <summary>
    /// The body runs only when the routine is advanced, so an entry is the frame of a resume, not
    /// of the call to Steps. With the default count it does not run out within a test; a count of 2
    /// records the start and the resume after one wait.
    /// </summary>
    private static IEnumerator<Wait> Steps(List<long> frames, FrameClock clock, Wait wait, int count = int.MaxValue)
    {
        for (var i = 0; i < count; i++)
        {
            frames.Add(clock.FrameCount);
            yield return wait;
        }
    }

    [Fact]
    public void Routine_NextFrameWait_RunsItsFirstStepAtOnceThenOncePerFrame()
    {
        var scene = TestWorld.NewScene();
        var owner = scene.CreateObject("o").AddComponent(new Recorder());
        var frames = new List<long>();

        owner.StartRoutine(Steps(frames, scene.Clock, Wait.NextFrame));
        // StartRoutine runs the iterator up to its first yield before it returns, so the entry is
        // there with no step taken.
        Assert.Equal(new long[] { 0 }, frames);

        scene.Steps(3);
        Assert.Equal(new long[] { 0, 1, 2, 3 }, frames);
    }

    [Fact]
    public void Routine_StartedDuringAFrame_ResumesInTheNextFrameNotTheSame()
    {
        var scene = TestWorld.NewScene();
        var frames = new List<long>();
        var owner = scene.CreateObject("o").AddComponent(new Recorder());
        // The start inside frame 1 records 1 at once; a resume in that same frame would show as a
        // second 1.
        owner.OnFrameAction = r => { if (scene.Clock.FrameCount == 1) r.StartRoutine(Steps(frames, scene.Clock, Wait.NextFrame)); };

        scene.Steps(3);

        Assert.Equal(new long[] { 1, 2, 3 }, frames);
    }

    [Theory]
    [InlineData(0.5f, 1f / 64f, 32)]   // exactly on a frame
    [InlineData(0.1f, 1f / 64f, 7)]    // between frames: the first frame at or past the wait
    [InlineData(0f, 1f / 64f, 1)]      // a zero wait still waits for the next frame
    [InlineData(1f, 0.25f, 4)]
    public void Routine_SecondsWait_ResumesAtTheFirstFrameAtOrPastTheWait(float seconds, float dt, long expectedFrame)
    {
        var scene = TestWorld.NewScene();
        var frames = new List<long>();
        // A wait of 0.1 s is 6.4 frames of 1/64 s, so frame 6 is too early and frame 7 resumes the
        // routine.
        scene.CreateObject("o").AddComponent(new Recorder()).StartRoutine(Steps(frames, scene.Clock, Wait.Seconds(seconds), 2));

        // Two spare frames let a late resume appear as a wrong frame number instead of a missing
        // entry.
        scene.Steps((int)expectedFrame + 2, dt);

        Assert.Equal(new[] { 0, expectedFrame }, frames);
    }

    [Fact]
    public void Routine_StopByHandle_StopsOnlyThatRoutineAndAStaleHandleStopsNothing()
    {
        var scene = TestWorld.NewScene();
        var owner = scene.CreateObject("o").AddComponent(new Recorder());
        var first = new List<long>();
        var second = new List<long>();
        var handle = owner.StartRoutine(Steps(first, scene.Clock, Wait.NextFrame));
        owner.StopRoutine(handle);

        // The new routine may reuse the stopped one's slot; the old handle must not reach it.
        var newer = owner.StartRoutine(Steps(second, scene.Clock, Wait.NextFrame));
        owner.StopRoutine(handle);
        owner.StopRoutine(default);
        owner.StopRoutine(RoutineHandle.None);
        scene.Steps(2);

        // The single 0 was written by the start, before the stop.
        Assert.Equal(new long[] { 0 }, first);
        Assert.Equal(new long[] { 0, 1, 2 }, second);
        Assert.True(scene.Routines.IsRunning(newer));
    }

    [Fact]
    public void Routine_StopAll_StopsEveryRoutineOfThatOwnerOnly()
    {
        var scene = TestWorld.NewScene();
        var owner = scene.CreateObject("a").AddComponent(new Recorder());
        var other = scene.CreateObject("b").AddComponent(new Recorder());
        var ownerFrames = new List<long>();
        var otherFrames = new List<long>();
        owner.StartRoutine(Steps(ownerFrames, scene.Clock, Wait.NextFrame));
        // The 0.01 s wait is shorter than a frame of 1/64 s, so this routine would also resume in
        // frame 1 if StopAllRoutines missed it.
        owner.StartRoutine(Steps(ownerFrames, scene.Clock, Wait.Seconds(0.01f)));
        other.StartRoutine(Steps(otherFrames, scene.Clock, Wait.NextFrame));

        owner.StopAllRoutines();
        scene.Steps(2);

        Assert.Equal(new long[] { 0, 0 }, ownerFrames);
        Assert.Equal(new long[] { 0, 1, 2 }, otherFrames);
    }

    [Fact]
    public void Routine_OwnerDeactivated_StopsAndDoesNotResumeOnReactivation()
    {
        var scene = TestWorld.NewScene();
        var parent = scene.CreateObject("parent");
        var owner = scene.CreateObject("child", parent.Transform).AddComponent(new Recorder());
        var frames = new List<long>();
        var handle = owner.StartRoutine(Steps(frames, scene.Clock, Wait.NextFrame));
        scene.Step(TestWorld.Dt);

        parent.SetActive(false);   // the owner's own flag stays on: deactivation through the parent counts
        scene.Steps(2);
        parent.SetActive(true);
        // These are frames 4 and 5; a routine that was merely paused would add them to the list.
        scene.Steps(2);

        Assert.Equal(new long[] { 0, 1 }, frames);
        Assert.False(scene.Routines.IsRunning(handle));
    }

    [Fact]
    public void Routine_StartOnInactiveOwner_LogsAnErrorAndReturnsNone()
    {
        var scene = TestWorld.NewScene();
        var obj = scene.CreateObject("o");
        var owner = obj.AddComponent(new Recorder());
        obj.SetActive(false);
        using var log = Log.Capture();

        var handle = owner.StartRoutine(Steps(new List<long>(), scene.Clock, Wait.NextFrame));

        Assert.True(handle.IsNone);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void Routine_ThatThrows_IsReportedToTheFaultPolicyAndEnds()
    {
        var scene = TestWorld.NewScene();
        // NewScene turns rethrowing on, which would let the exception out of Step and fail the
        // test before the fault could be counted.
        scene.Faults.Rethrow = false;
        var owner = scene.CreateObject("o").AddComponent(new Recorder());
        using var log = Log.Capture();

        static IEnumerator<Wait> Broken()
        {
            // The yield moves the throw out of StartRoutine and into the resume during the first
            // step.
            yield return Wait.NextFrame;
            throw new InvalidOperationException("broken");
        }

        var handle = owner.StartRoutine(Broken());
        scene.Steps(2);

        Assert.Equal(1, scene.Faults.Count);
        Assert.False(scene.Routines.IsRunning(handle));
        // The count shows that the failed routine was also removed, not just marked as stopped.
        Assert.Equal(0, scene.Routines.Count);
    }
}
