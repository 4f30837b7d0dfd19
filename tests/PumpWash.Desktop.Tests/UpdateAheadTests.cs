namespace PumpWash.Desktop.Tests;

public class UpdateAheadTests
{
    // Frames as (spare ms, how many in a row); whether the next update runs ahead after them.
    public static TheoryData<string, (double Spare, int Frames)[], bool> Runs => new()
    {
        { "frames with time to spare", [(6.0, 500)], false },
        { "frames just over the cap's time", [(0.0, UpdateAheadChooser.EnterAfter)], true },
        { "one frame short of a full run", [(0.0, UpdateAheadChooser.EnterAfter - 1)], false },
        { "a run broken by one roomy frame", [(0.0, 20), (2.0, 1), (0.0, 20)], false },
        { "tight, then roomy for good", [(0.0, 40), (5.0, UpdateAheadChooser.LeaveAfter)], false },
        { "tight, then roomy for a while", [(0.0, 40), (5.0, UpdateAheadChooser.LeaveAfter - 1)], true },
        // Running ahead frees some time; a little of it is no reason to go back.
        { "tight, then a little room", [(0.0, 40), (2.0, 1000)], true },
        { "tight, back, and tight again", [(0.0, 40), (5.0, UpdateAheadChooser.LeaveAfter), (0.2, UpdateAheadChooser.EnterAfter)], true },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Chooser_AfterFrames_RunsAheadOnlyWhileTheyHaveNoTimeToSpare(string name, (double Spare, int Frames)[] runs, bool ahead)
    {
        var chooser = new UpdateAheadChooser();
        foreach (var (spare, frames) in runs)
            for (var i = 0; i < frames; i++) chooser.Observe(spare);
        Assert.True(chooser.Ahead == ahead, name);
    }
}
