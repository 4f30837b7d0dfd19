using System.Numerics;
using PumpWash.Platform.Scenes;
using PumpWash.Platform.Services;
using PumpWash.Platform.Time;

namespace PumpWash.Levels;

using PumpWash.Board;
using PumpWash.Shell;
using PumpWash.State;
using PumpWash.Water;

// Creation, start, loading and saving, pause and resume, the sequence of dirty objects.
public partial class Level
{
    protected override void OnCreated()
    {
        mergeFieldSnapPoints = CollectSnapPoints(mergeFieldSnapPositionsContainer);
        placeFieldSnapPoints = CollectSnapPoints(placeFieldSnapPositionsContainer);
        isInitialized = true;
        // No tap yet: the last one lies a whole reset time back, so the board starts at its resting speed.
        lastButtonPress = Clock.Time - buttonResetDuration;
        SceneObject.AddComponent(new PumpWash.Feedback.LevelFeedback { level = this });
        // The dirty object of this level and the one after it get their meshes and pictures made on a
        // worker from now on, so neither the start nor the first exchange waits for them.
        var level = StateManager.Instance?.GetLevel() ?? 0;
        PrepareCleanable(level);
        PrepareCleanable(level + 1);
    }

    protected override void OnFirstFrame()
    {
        if (currentWaterJetRotationSpeed < minWaterJetRotationSpeed) currentWaterJetRotationSpeed = minWaterJetRotationSpeed;
        if (currentCleanableRotationSpeed < minCleanableRotationSpeed) currentCleanableRotationSpeed = minCleanableRotationSpeed;
        Load();
        UpdateUI();
        UpdateXPUI(true);
        StartRoutine(IntervalSaveRoutine());
        ShowTutorial();
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (pauseStatus) Save();
    }

    protected override void OnApplicationQuit() => Save();

    private IEnumerator<Wait> IntervalSaveRoutine()
    {
        while (true)
        {
            yield return Wait.Seconds(autoSaveInterval);
            // In the middle of play: the pictures and the record go to the disk behind the frames.
            Save(inBackground: true);
        }
    }

    private void Load()
    {
        var state = StateManager.Instance;
        if (state == null) return;
        var gameState = state.gameState;

        // Saved flags go to as many fixtures as both sides have; the rest keep the template's state.
        var pipeLocks = gameState.multiplierPipeLocks;
        for (var i = 0; i < sourcePipes.Count && i < pipeLocks.Length; i++) sourcePipes[i].SetLock(pipeLocks[i]);
        var fieldLocks = gameState.placeFieldLocks;
        for (var i = 0; i < placeFieldLocks.Count && i < fieldLocks.Length; i++) placeFieldLocks[i].SetLock(fieldLocks[i], false);
        var sprayerLocks = gameState.sprayerLocks;
        for (var i = 0; i < waterJets.Count && i < sprayerLocks.Length; i++) waterJets[i].SetLock(sprayerLocks[i]);

        foreach (var saved in gameState.mergeButtons)
        {
            // A later template may list fewer kinds than the save knew; such a button cannot come back.
            if (saved.index < 0 || saved.index >= mergeButtons.Count)
            {
                Log.Info("Could not find the button kind " + saved.index + " of a saved button!");
                continue;
            }
            var button = CreateButton(mergeButtons[saved.index], saved.position, false);
            if (button != null && !button.isInititialized) MoveToStorage(button, mergeButtons[saved.index]);
        }

        ValidateButtons();
        LoadCleanable(gameState.level);
    }

    // A board template chosen anew at a restart may lack the slot a saved button stood on (or keep it
    // locked): the button goes to a free storage slot instead of being lost with the coins it cost.
    private void MoveToStorage(MergeButton stranded, MergeButtonAsset kind)
    {
        Destroy(stranded.SceneObject);
        for (var i = 0; i < mergeFieldSnapPoints.Length; i++)
        {
            var slot = mergeFieldSnapPoints[i];
            if (slot == null || !slot.IsFree()) continue;
            var moved = CreateButton(kind, slot.Transform.Position, false);
            if (moved != null && moved.isInititialized)
            {
                Log.Info("A saved button had no place on this board and was put into storage.");
                return;
            }
            if (moved != null) Destroy(moved.SceneObject);
        }
        Log.Info("A saved button had no place on this board and storage was full!");
    }

    private void Save(bool inBackground = false)
    {
        var state = StateManager.Instance;
        if (state == null) return;
        // A finished object waits to fly out while the level number already names the next one: its
        // pictures would land in the next object's folder.
        if (cleanable is { hasFinished: false }) cleanable.Save();

        var saved = new List<MergeButtonData>(buttons.Count);
        for (var b = 0; b < buttons.Count; b++)
        {
            var button = buttons[b];
            var data = button.data;
            // Two equal buttons on one spot are a merge whose glide has not ended: saved as its result, or the
            // next start would merge them again and keep a copy of one in storage.
            if (IsMergePartnerOfEarlier(b)) continue;
            if (HasLaterMergePartner(b)) data = data!.nextLevel;
            var index = -1;
            for (var i = 0; i < mergeButtons.Count; i++)
            {
                if (!ReferenceEquals(mergeButtons[i], data)) continue;
                index = i;
                break;
            }
            if (index < 0)
            {
                Log.Info("Could not find this button data in the list of all button data!");
                continue;
            }
            saved.Add(new MergeButtonData(index, button.Transform.Position));
        }
        state.SaveButtons(saved);

        var pipeLocks = new bool[sourcePipes.Count];
        for (var i = 0; i < pipeLocks.Length; i++) pipeLocks[i] = !sourcePipes[i].isUnlocked;
        state.SaveMultiplierPipeLocks(pipeLocks);

        var fieldLocks = new bool[placeFieldLocks.Count];
        for (var i = 0; i < fieldLocks.Length; i++) fieldLocks[i] = placeFieldLocks[i].isLocked;
        state.SavePlaceFieldLocks(fieldLocks);

        var sprayerLocks = new bool[waterJets.Count];
        for (var i = 0; i < sprayerLocks.Length; i++) sprayerLocks[i] = waterJets[i].isLocked;
        state.SaveSprayerLocks(sprayerLocks);

        if (inBackground) state.SaveGameDataInBackground();
        else state.SaveGameData();
    }

    private bool IsMergePartner(int a, int b) =>
        buttons[a].data is { nextLevel: not null } data && ReferenceEquals(data, buttons[b].data) &&
        Vector3.DistanceSquared(buttons[a].Transform.Position, buttons[b].Transform.Position) < 1e-4f;

    private bool IsMergePartnerOfEarlier(int b)
    {
        for (var a = 0; a < b; a++)
            if (IsMergePartner(a, b)) return true;
        return false;
    }

    private bool HasLaterMergePartner(int a)
    {
        for (var b = a + 1; b < buttons.Count; b++)
            if (IsMergePartner(a, b)) return true;
        return false;
    }

    /// <summary>Spawns dirty object number <paramref name="index"/> (modulo the list) under the cleanable holder.</summary>
    public Cleanable? LoadCleanable(int index)
    {
        if (cleanables.Count == 0)
        {
            Log.Error("There is no cleanable to load!");
            cleanable = null;
            return null;
        }
        var entry = CleanableTemplate(index)!;
        cleanableTime = 0f; cleanableTaps = 0; cleanableCoins = 0f;
        var copy = Scene.Spawn(entry, cleanableHolder);
        cleanable = copy.GetComponent<Cleanable>();
        return cleanable;
    }

    private SceneTemplate? CleanableTemplate(int index) =>
        cleanables.Count == 0 ? null : cleanables[((index % cleanables.Count) + cleanables.Count) % cleanables.Count];

    private void PrepareCleanable(int index) => CleanableTemplate(index)?.PrepareInBackground();

    /// <summary>The dirty object is clean: advance the level and exchange the object after a pause.</summary>
    public void FinishedCleanable()
    {
        CleanableFinished?.Invoke();
        Pause();
        var state = StateManager.Instance;
        var finished = state?.GetLevel() ?? 0;
        // The last level number there is stays the level: past it the count would turn negative.
        var next = finished < int.MaxValue ? finished + 1 : finished;
        GameManager.Instance?.LevelFinished(false);
        state?.RemoveCleanableTextures(finished);
        state?.SetLevel(next);
        if (next < int.MaxValue) PrepareCleanable(next + 1); // the next one is ready since this one came in

        // Attached to the board, so a restart during the pause cancels the exchange.
        Scene.Timers.Register(levelFinishDelay, () =>
        {
            var old = cleanable;
            if (old != null && old.IsAlive) old.FlyOut(() => Destroy(old.SceneObject));
            var incoming = LoadCleanable(next);
            if (incoming != null) incoming.FlyIn(Resume);
            else Resume(); // nothing flies in, so nothing would ever end the pause
        }, this);
    }

    public void Pause()
    {
        isPaused = true;
        foreach (var jet in waterJets) jet.isPaused = true;
        if (cleanable != null) cleanable.isPaused = true;
        ReleaseButtons();
        if (selectedButton != null)
        {
            selectedButton.Drop();
            selectedButton = null;
        }
        isDragging = false;
        ValidateButtons();
    }

    public void Resume()
    {
        isPaused = false;
        foreach (var jet in waterJets) jet.isPaused = false;
        if (cleanable != null) cleanable.isPaused = false;
    }

    /// <summary>A dirty object tells the sprayers how far to sweep and how far sprayers 1 and 2 turn aside.</summary>
    public void SetCleanerAngles(float cleaner1MinAngle, float cleaner1MaxAngle, float cleaner2MinAngle, float cleaner2MaxAngle, float cleanerRotationAngle)
    {
        if (waterJets.Count < 3) Log.Error("Cleaner missing!");
        if (waterJets.Count > 0)
        {
            waterJets[0].minAngle = cleaner1MinAngle;
            waterJets[0].maxAngle = cleaner1MaxAngle;
        }
        if (waterJets.Count > 1)
        {
            waterJets[1].minAngle = cleaner2MinAngle;
            waterJets[1].maxAngle = cleaner2MaxAngle;
            waterJets[1].Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, cleanerRotationAngle * MathEx.Deg2Rad);
        }
        if (waterJets.Count > 2)
        {
            waterJets[2].minAngle = cleaner2MinAngle;
            waterJets[2].maxAngle = cleaner2MaxAngle;
            waterJets[2].Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -cleanerRotationAngle * MathEx.Deg2Rad);
        }
    }

    private static SnapPoint?[] CollectSnapPoints(Transform? container)
    {
        if (container == null) return Array.Empty<SnapPoint?>();
        var points = new SnapPoint?[container.ChildCount];
        for (var i = 0; i < points.Length; i++) points[i] = container.GetChild(i).SceneObject.GetComponent<SnapPoint>();
        return points;
    }
}
