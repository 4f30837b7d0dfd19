using System.Numerics;
using PumpWash.Platform.Services;

namespace PumpWash.Levels;

using PumpWash.Board;

// The registry of buttons and which of them are connected to a source pipe, with what water factor.
public partial class Level
{
    private readonly List<SnapPoint> walkResults = new();
    private readonly Dictionary<MergeButton, float> walkFactors = new();

    /// <summary>Spawns a button of <paramref name="data"/> at a world position; it snaps and registers itself.</summary>
    public MergeButton? CreateButton(MergeButtonAsset data, Vector3 position, bool showFX)
    {
        if (data.template == null)
        {
            Log.Info("The button kind " + data + " has no template!");
            return null;
        }
        // From the pool: a merge gives two buttons back, and the next buttons of their kinds reuse them.
        var obj = Scene.Pool.Spawn(data.template, position, Quaternion.Identity, buttonHolder);
        obj.Transform.LocalRotation = Quaternion.Identity;
        var button = obj.GetComponent<MergeButton>();
        if (button == null)
        {
            Log.Info("The template " + data.template.Name + " has no merge button!");
            Destroy(obj);
            return null;
        }
        button.Setup(this, data, showFX);
        return button;
    }

    /// <summary>The free storage slot nearest to a world position, if any.</summary>
    public SnapPoint? NearestFreeStorageSlot(Vector3 position)
    {
        SnapPoint? nearest = null;
        var best = float.MaxValue;
        foreach (var slot in mergeFieldSnapPoints)
        {
            if (slot == null || !slot.IsFree()) continue;
            var d = Vector3.DistanceSquared(slot.Transform.Position, position);
            if (d < best) (nearest, best) = (slot, d);
        }
        return nearest;
    }

    public void AddButton(MergeButton button) => buttons.Add(button);

    public void RemoveButton(MergeButton button) => buttons.Remove(button);

    /// <summary>
    /// Rebuilds <see cref="placedButtons"/>: every button on a chain of occupied place-field slots that
    /// starts at an open, connected pipe, with the best factor of the pipes that list its slots.
    /// </summary>
    public void ValidateButtons()
    {
        placedButtons.Clear();
        var maxSqr = connectionCheckDistance * connectionCheckDistance;
        walkResults.Clear();
        walkFactors.Clear();

        foreach (var pipe in sourcePipes)
        {
            var connection = pipe.connectionSnapPoint;
            var connected = connection != null && connection.button != null && !connection.isLocked;
            pipe.UpdateConnection(connected);
            if (pipe.isUnlocked && connected)
            {
                GetConnectedSnapPointsRecursively(connection!, walkResults, maxSqr);
                FinishTutorialPlace();
                ShowTutorial();
            }

            var factor = pipe.isUnlocked && connected ? pipe.data?.multiplier ?? 1f : 1f;
            foreach (var slot in pipe.snapPoints)
            {
                var b = slot?.button;
                if (b == null) continue;
                if (!walkFactors.TryGetValue(b, out var present) || factor > present) walkFactors[b] = factor;
            }
        }

        foreach (var slot in walkResults)
        {
            var b = slot.button;
            if (b == null || placedButtons.ContainsKey(b)) continue;
            // A slot that no pipe lists is a fault of the board; such a button pumps at the plain rate.
            placedButtons.Add(b, walkFactors.TryGetValue(b, out var f) ? f : 1f);
        }
        ButtonsValidated?.Invoke();
    }

    /// <summary>Collects the buttons on the chain that starts at <see cref="buttonConnection"/>.</summary>
    public void ValidateConnectedButtons()
    {
        connectedButtons.Clear();
        if (buttonConnection == null) return;
        var found = new List<SnapPoint>();
        GetConnectedSnapPointsRecursively(buttonConnection.Position, found, connectionCheckDistance * connectionCheckDistance);
        foreach (var slot in found)
            if (slot.button != null && !connectedButtons.Contains(slot.button)) connectedButtons.Add(slot.button);
    }

    private void GetConnectedSnapPointsRecursively(SnapPoint startSnapPoint, List<SnapPoint> results, float maxSqrDistance) =>
        GetConnectedSnapPointsRecursively(startSnapPoint.Transform.Position, results, maxSqrDistance);

    // Depth first: each slot is appended when first reached and at once searched from.
    private void GetConnectedSnapPointsRecursively(Vector3 startPosition, List<SnapPoint> results, float maxSqrDistance)
    {
        foreach (var s in placeFieldSnapPoints)
        {
            if (s == null || s.isLocked || s.IsFree() || results.Contains(s)) continue;
            var position = s.Transform.Position;
            if (Vector3.DistanceSquared(startPosition, position) >= maxSqrDistance) continue;
            results.Add(s);
            GetConnectedSnapPointsRecursively(position, results, maxSqrDistance);
        }
    }
}
