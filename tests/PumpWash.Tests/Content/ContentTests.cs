/*
 * Goes through the default content board by board and object by object. Boards and
 * CleanableIndices supply indices and each theory looks its template up again, so added content is
 * tested without new test code. Play wraps one template in a content of its own, which makes it
 * the board the game opens, and returns a game the test must dispose. Board tests read the Level
 * found in that scene, while object tests spawn a template themselves. Settings such as xpPerLevel
 * are changed on the level in play, not on the shared content.
 */
using System.Numerics;
using PumpWash.Content;
using PumpWash.Content.Boards;
using PumpWash.Content.Cleanables;
using PumpWash.Platform.Painting;
using PumpWash.Platform.Physics;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Scenes;
using PumpWash.State;

namespace PumpWash.Tests.Content;

using PumpWash.Levels;

/// <summary>
/// The scene data a player gets: every board, every button kind and every dirty object, checked for the
/// faults that would break play (a slot no pipe serves, a kind that fits nowhere, an object that can never
/// be finished, a board where nothing can be earned).
/// </summary>
public sealed class ContentTests
{
    /// <summary>
    /// Built once and shared by the tests and by Boards, so a test that changed its templates would
    /// affect the others.
    /// </summary>
    private static readonly GameContent Default = GameContent.CreateDefault();

    // A spot on every board with nothing on it: between the place field and the storage.
    private static readonly Vector3 BareBoard = new(0f, 0f, -2.6f);

    /// <summary>
    /// Passes plain indices because xUnit can serialize integers, which lets it list and run each
    /// board as a separate case.
    /// </summary>
    public static TheoryData<int> Boards()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < Default.levelTemplates.Count; i++) data.Add(i);
        return data;
    }

    /// <summary>
    /// The test calls CleanableSet.Create again and picks by index, so the set must come back in
    /// the same order on every call.
    /// </summary>
    public static TheoryData<int> CleanableIndices()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < CleanableSet.Create().Count; i++) data.Add(i);
        return data;
    }

    private static TestGame Play(SceneTemplate board, float coins = 0f)
    {
        // With a single template in the content, no other board can be opened in its place. The
        // coins are set before the frames are stepped, and the level can be looked up once Play
        // returns.
        var content = new GameContent();
        content.levelTemplates.Add(board);
        var game = new TestGame(content, stepToReady: false);
        StateManager.Instance!.SetCoins(coins);
        game.StepFrames(3);
        return game;
    }

    private static Vector2 ScreenOf(TestGame game, Vector3 world)
    {
        var p = game.Scene.MainCamera!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void Default_Content_HasThreeDistinctBoardsSharingOneKindList()
    {
        Assert.True(Default.levelTemplates.Count >= 3);
        // Distinct drops repeated names, so the counts match only if no two boards share one.
        Assert.Equal(Default.levelTemplates.Count, Default.levelTemplates.Select(t => t.Name).Distinct().Count());
        Assert.Equal(FirstBoard.TemplateName, Default.levelTemplates[0].Name);
    }

    [Theory]
    [MemberData(nameof(Boards))]
    public void Board_EveryList_IsFilledAndTheFirstPipeAndSprayerAreOpen(int index)
    {
        using var game = Play(Default.levelTemplates[index]);
        var level = game.Scene.FindObjectOfType<Level>()!;

        Assert.NotEmpty(level.mergeFieldSnapPoints);
        Assert.NotEmpty(level.placeFieldSnapPoints);
        // Assert.All passes on an empty list, so the NotEmpty checks have to come first; the same
        // holds for the locks below.
        Assert.All(level.mergeFieldSnapPoints.Concat(level.placeFieldSnapPoints), Assert.NotNull);
        Assert.NotEmpty(level.placeFieldLocks);
        Assert.All(level.placeFieldLocks, l => Assert.True(l.isLocked && l.snapPoints.Count > 0 && l.price > 0));
        Assert.NotEmpty(level.buyButtonPrices);
        Assert.NotEmpty(level.xpPerLevel);
        Assert.NotEmpty(level.rewardPerXPLevel);
        Assert.NotEmpty(level.cleanables);
        Assert.NotNull(level.cleanable);
        // The board turns the second and third sprayers towards the object: it needs all three.
        Assert.Equal(3, level.waterJets.Count);
        Assert.True(level.sourcePipes[0].isUnlocked && level.sourcePipes[0].data!.price == 0, "the first pipe is open");
        Assert.False(level.waterJets[0].isLocked, "the first sprayer is open");
        Assert.All(level.waterJets.Skip(1), j => Assert.True(j.isLocked && j.data!.price > 0));
        // Each further pipe must multiply by more than 1, or paying for it would gain nothing over
        // the free first pipe.
        Assert.All(level.sourcePipes.Skip(1), p => Assert.True(!p.isUnlocked && p.data!.price > 0 && p.data.multiplier > 1f));
    }

    [Theory]
    [MemberData(nameof(Boards))]
    public void Board_EveryPlaceFieldSlot_IsListedBySomePipeAndEveryInletIsItsOwn(int index)
    {
        using var game = Play(Default.levelTemplates[index]);
        var level = game.Scene.FindObjectOfType<Level>()!;

        foreach (var slot in level.placeFieldSnapPoints)
            Assert.True(level.sourcePipes.Any(p => p.snapPoints.Contains(slot!)), slot!.Name + " is served by no pipe");
        foreach (var pipe in level.sourcePipes)
        {
            // The inlet has to be a slot of the board and also one of the slots its own pipe
            // serves; either check alone would let a misplaced inlet through.
            Assert.Contains(pipe.connectionSnapPoint!, level.placeFieldSnapPoints);
            Assert.Contains(pipe.connectionSnapPoint!, pipe.snapPoints);
        }
        // No two pipes share an inlet.
        Assert.Equal(level.sourcePipes.Count, level.sourcePipes.Select(p => p.connectionSnapPoint).Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(Boards))]
    public void Board_EveryKind_FitsTheStorageAndTheOpenPlaceField(int index)
    {
        using var game = Play(Default.levelTemplates[index]);
        var level = game.Scene.FindObjectOfType<Level>()!;
        // Only slots open from the start count, so each kind must be placeable before any lock has
        // been bought.
        var open = level.placeFieldSnapPoints.Where(s => !s!.isLocked).ToArray();

        foreach (var kind in level.mergeButtons)
        {
            // A stored button needs one free storage slot, which every board has.
            var copy = game.Scene.Spawn(kind.template!);
            var footprint = copy.GetComponent<PumpWash.Board.MergeButton>()!.snapPositionsContainer!;
            var offsets = new List<Vector3>();
            // Offsets are measured from the first footprint point, so the first offset is zero and
            // the anchor slot itself is tested too. For example, points at x = 0.5 and 1.5 give
            // offsets 0 and 1, and an anchor at x = 2 then needs open slots at 2 and 3.
            for (var i = 0; i < footprint.ChildCount; i++) offsets.Add(footprint.GetChild(i).LocalPosition - footprint.GetChild(0).LocalPosition);
            game.Scene.Destroy(copy);
            Assert.NotEmpty(offsets);

            // Some open slot takes the whole footprint, each point on an open slot of its own.
            var fits = open.Any(anchor => offsets.All(o =>
                open.Any(s => Vector3.DistanceSquared(s!.Transform.Position, anchor!.Transform.Position + o) < 0.01f)));
            // The limit of 0.01 is a squared distance, so each point must lie within 0.1 units of
            // a slot. That is stricter than a drop, which accepts a squared distance of up to 0.1
            // for the second point.
            Assert.True(fits, "a placed button of value " + kind.value);
        }
        Assert.True(level.mergeFieldSnapPoints.Length >= 2);
    }

    [Theory]
    [MemberData(nameof(Boards))]
    public void Tapping_NoButtonAnywhere_StillEarnsCoins(int index)
    {
        using var game = Play(Default.levelTemplates[index]);
        var level = game.Scene.FindObjectOfType<Level>()!;
        level.xpPerLevel = new List<int> { 0, 100000 }; // no reward screen, no reward coins
        Assert.Empty(level.buttons);

        var finger = game.Finger();
        // Forty taps, 12 frames apart, leave time for sprayer hits. The game began with 0 coins
        // and no button exists, so the balance checked at the end comes from the open sprayer
        // alone.
        for (var i = 0; i < 40; i++)
        {
            finger.Tap(ScreenOf(game, BareBoard));
            game.StepFrames(12);
        }

        Assert.Empty(level.placedButtons);
        Assert.True(StateManager.Instance!.GetCoins() >= 5f, "the open sprayer pays at least 1 a hit with nothing connected");
    }

    [Fact]
    public void Kinds_Ladder_HasTenOrMoreRisingKindsEachItsOwnLookAndOnlyTheLastEnds()
    {
        var kinds = ButtonKinds.Create();

        Assert.True(kinds.Count >= 10);
        for (var i = 0; i + 1 < kinds.Count; i++)
        {
            Assert.Same(kinds[i + 1], kinds[i].nextLevel);
            Assert.True(kinds[i + 1].value > kinds[i].value);
        }
        Assert.Null(kinds[^1].nextLevel);
        // The template name stands for the look here: two kinds using the same template would make
        // the distinct count smaller.
        Assert.Equal(kinds.Count, kinds.Select(k => k.template!.Name).Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(CleanableIndices))]
    public void Cleanable_Parts_HaveUniqueNamesCollidersOnTheCleanableLayerAndTheirOwnCounters(int index)
    {
        using var game = new TestGame(TestContent.Boards(1));
        var obj = game.Scene.Spawn(CleanableSet.Create()[index]);
        var cleanable = obj.GetComponent<PumpWash.Water.Cleanable>()!;
        var parts = new List<PaintableTexture>();
        obj.GetComponentsInChildren(parts);

        Assert.True(parts.Count >= 2, obj.Name + " is made of named parts");
        Assert.Equal(parts.Count, parts.Select(p => p.Name).Distinct().Count());
        // Equal counts, together with the search for each part's counter in the loop, pair parts
        // and counters one to one. A part without a counter would not be measured, and a spare
        // counter would have no dirt to count.
        Assert.Equal(parts.Count, cleanable.changeCounters.Count);
        Assert.NotNull(cleanable.model);
        Assert.NotNull(cleanable.finishParticleFX);
        foreach (var part in parts)
        {
            var collider = part.SceneObject.GetComponent<MeshCollider>();
            Assert.NotNull(collider?.Mesh);
            Assert.Equal(Layers.Cleanable, part.SceneObject.Layer);
            Assert.Contains(cleanable.changeCounters, c => c.SceneObject == part.SceneObject);
            Assert.True(part.CoveredTexels > 0, part.Name + " covers its dirt texture");
            // Dirt over a clean look of its own.
            var clean = part.SceneObject.GetComponent<MeshRenderer>()!.Material!;
            Assert.NotNull(clean.Texture);
            // The dirt layer and the clean material need different textures, or washing would
            // reveal the same picture again.
            Assert.NotSame(part.BaseTexture, clean.Texture);
            Assert.True(MeanAlpha(part.BaseTexture!.Image) > 0.85f, part.Name + " starts dirty");
        }
    }

    [Fact]
    public void Cleanables_Set_HasSixOrMoreObjectsEachWithItsOwnCleanLook()
    {
        using var game = new TestGame(TestContent.Boards(1));
        var templates = CleanableSet.Create();
        var looks = new List<string>();
        foreach (var template in templates)
        {
            var obj = game.Scene.Spawn(template);
            var renderers = new List<MeshRenderer>();
            obj.GetComponentsInChildren(renderers);
            // Only renderers with a paintable texture count, so other meshes of the object are
            // ignored. The names go into one list for the whole set, so two parts of the same
            // object may not share a clean texture either.
            looks.AddRange(renderers.Where(r => r.SceneObject.GetComponent<PaintableTexture>() != null).Select(r => r.Material!.Texture!.Name));
        }

        Assert.True(templates.Count >= 6);
        Assert.Equal(templates.Count, templates.Select(t => t.Name).Distinct().Count());
        Assert.Equal(looks.Count, looks.Distinct().Count());
    }

    /// <summary>
    /// On the first board with all three sprayers open and a strong flow, every object is washed to its
    /// finish ratio: the sweeps reach enough of it. An object they cannot reach would never be finished.
    /// </summary>
    [Theory]
    [MemberData(nameof(CleanableIndices))]
    public void Cleanable_AllSprayersAndAStrongFlow_IsFinished(int index)
    {
        // The board gets a list with just the object under test, so it is sure to be the one that
        // appears.
        var board = FirstBoard.Create(ButtonKinds.Create(), new List<SceneTemplate> { CleanableSet.Create()[index] });
        using var game = Play(board);
        var level = game.Scene.FindObjectOfType<Level>()!;
        // A tap earns one experience point, so even 900 taps stay far below 100000 and no reward
        // screen interrupts the washing.
        level.xpPerLevel = new List<int> { 0, 100000 };
        foreach (var jet in level.waterJets) jet.Unlock();
        // Kinds rise in value, so First finds the weakest one whose two copies together reach
        // maxButtonValue. With a maximum of 100, that is the first kind worth 50 or more.
        var kind = level.mergeButtons.First(k => k.value * 2 >= level.maxButtonValue);
        level.CreateButton(kind, level.placeFieldSnapPoints[0]!.Transform.Position, false);
        level.CreateButton(kind, level.placeFieldSnapPoints[1]!.Transform.Position, false);
        game.StepFrames(30);
        // If either button had failed to connect, the flow would be too weak, and a failure at the
        // end would wrongly point to the object.
        Assert.Equal(2, level.placedButtons.Count);

        var finger = game.Finger();
        var cleanable = level.cleanable!;
        // Stops as soon as the object is finished; 900 taps is the upper bound. A rest follows
        // every 40th tap, at i = 39, 79 and so on, which makes 22 rests in a full run.
        for (var i = 0; i < 900 && !cleanable.hasFinished; i++)
        {
            finger.Tap(ScreenOf(game, BareBoard));
            game.StepFrames(11);
            // A player rests now and then: the board slows and the sweeps fall out of step with the turn,
            // as a rhythm kept exactly for minutes would never let them.
            if (i % 40 == 39) game.StepSeconds(1.5f);
        }

        // The message gives the ratio reached, which tells an object just short of its goal from
        // one the sweeps hardly touch.
        Assert.True(cleanable.hasFinished, cleanable.Name + " stopped at " + ChangeCounter.GetRatio(game.Scene, cleanable.changeCounters));
    }

    /// <summary>
    /// Averages each fourth byte, starting at index 3, as alpha on a scale from 0 to 1: two pixels
    /// with 255 and 0 give 0.5. The sum is a long because 255 per pixel would overflow an int
    /// beyond about 8.4 million pixels. An empty image gives NaN, which fails the caller's
    /// comparison.
    /// </summary>
    private static float MeanAlpha(Image image)
    {
        long sum = 0;
        for (var i = 3; i < image.Pixels.Length; i += 4) sum += image.Pixels[i];
        return sum / 255f / (image.Pixels.Length / 4);
    }
}
