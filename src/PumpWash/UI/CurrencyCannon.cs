using System.Numerics;
using PumpWash.Platform.Scenes;
using PumpWash.Platform.UI;
using PumpWash.Settings;

namespace PumpWash.UI;

/// <summary>
/// Flies a burst of coins from a spawn point to a target, spread evenly over a duration. On the canvas the
/// coins are laid out in the cannon's rectangle: anchored at its pivot, positioned in its local units.
/// </summary>
public sealed class CurrencyCannon : Component
{
    public SceneTemplate? currencyTemplate;
    public float minSpawnRadius = 0f;
    public float maxSpawnRadius = 0f;
    public Transform? spawner;
    public Transform? target;
    public int maxCurrencyCount = 50;
    public int remainingAmmunition = 0;
    public bool hasStarted = false;
    public float spawnRatePerSecond = 0f;
    public float spawnCounter = 0f;
    public Vector3 startPosition = Vector3.Zero;
    public Vector3 targetPosition = Vector3.Zero;

    protected override void OnFrame()
    {
        if (!hasStarted || remainingAmmunition <= 0) return;
        // A burst with no duration has no rate to spread it by: it all flies at once.
        if (float.IsPositiveInfinity(spawnRatePerSecond))
        {
            while (remainingAmmunition > 0) SpawnCurrency(startPosition, targetPosition);
            spawnCounter = 0f;
            return;
        }
        spawnCounter += Clock.DeltaTime * spawnRatePerSecond;
        while (spawnCounter >= 1f)
        {
            SpawnCurrency(startPosition, targetPosition);
            spawnCounter -= 1f;
        }
    }

    /// <summary>Starts a burst of at most <see cref="maxCurrencyCount"/> coins (half as many with reduced motion) over <paramref name="duration"/> seconds.</summary>
    public void Spawn(int ammunition, float duration)
    {
        Reset();
        spawnCounter = 0f;
        remainingAmmunition = SettingsStore.Of(Scene).ParticleCount(Math.Clamp(ammunition, 0, Math.Max(0, maxCurrencyCount)));
        spawnRatePerSecond = duration > 0f ? remainingAmmunition / duration
            : remainingAmmunition > 0 ? float.PositiveInfinity : 0f;
        startPosition = ToLocal(spawner);
        targetPosition = ToLocal(target);
        hasStarted = true;
    }

    /// <summary>Destroys every coin in flight and stops the burst.</summary>
    public void Cancel()
    {
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++) Destroy(t.GetChild(i).SceneObject);
        Reset();
    }

    private void SpawnCurrency(Vector3 startPos, Vector3 targetPos)
    {
        remainingAmmunition--;
        if (currencyTemplate == null) return;
        var origin = spawner ?? Transform;
        var copy = Scene.Spawn(currencyTemplate, origin.Position, origin.Rotation, Transform);
        var direction = Scene.Rng.InsideUnitCircle();
        direction = direction.Length() > 0.00001f ? Vector2.Normalize(direction) : Vector2.Zero;
        var radius = Scene.Rng.Range(minSpawnRadius, maxSpawnRadius);
        var coin = copy.GetComponent<Currency>();
        if (coin == null) return;
        coin.Setup(startPos, new Vector3(direction.X * radius, direction.Y * radius, 0f), targetPos - startPos);
        coin.SetLocalPosition(startPos);
    }

    private void Reset()
    {
        remainingAmmunition = 0;
        hasStarted = false;
        spawnRatePerSecond = 0f;
        spawnCounter = 0f;
        startPosition = Vector3.Zero;
        targetPosition = Vector3.Zero;
    }

    // A point in the cannon's local coordinates: through the screen on the canvas, through the transforms elsewhere.
    private Vector3 ToLocal(Transform? point)
    {
        if (point == null) return Vector3.Zero;
        var ownRect = GetComponent<RectTransform>();
        var pointRect = point.SceneObject.GetComponent<RectTransform>();
        if (ownRect != null && pointRect != null)
        {
            ownRect.ScreenToLocalPoint(pointRect.ScreenPivot, out var local);
            return new Vector3(local, 0f);
        }
        return Transform.InverseTransformPoint(point.Position);
    }
}
