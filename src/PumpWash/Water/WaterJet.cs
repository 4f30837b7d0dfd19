using System.Globalization;
using System.Numerics;
using PumpWash.Platform.Geometry;
using PumpWash.Platform.Painting;
using PumpWash.Platform.Physics;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Scenes;
using PumpWash.Platform.Services;
using PumpWash.Platform.UI;

namespace PumpWash.Water;

using PumpWash.Levels;
using PumpWash.State;
using PumpWash.UI;

/// <summary>
/// A sprayer: a nozzle that sweeps up and down and fans water onto the dirty object. Every frame it
/// measures its reach with a ray, shapes its fan mesh to it, cleans where the water lands, throws
/// splashes and now and then pays out money. A locked sprayer shows its purchase control instead.
/// </summary>
public sealed class WaterJet : Component
{
    public CleanerAsset? data;
    public Transform? obj;
    public SceneObject? buyUI;
    public SceneObject? spray;
    public MeshFilter? meshFilter;
    public float startWidth = 0.2f;
    public float maxLength = 1f;
    public LayerMask layerMask = LayerMask.Everything;
    public int segments = 16;
    public float angle = 45f;
    public PaintSphere? cleaner;
    public Transform? sprayLeft;
    public Transform? sprayRight;
    public SceneTemplate? sprayHitTemplate;
    public float sprayHitTimeDelta = 0.1f;
    public float sprayAngleDelta = 5f;
    public SceneTemplate? scoreTextTemplate;
    public LayerMask cleanableLayerMask = LayerMask.Nothing;
    public float maxMoneySpawnOffsetX = 2f;
    public float moneySpawnOffsetZ = -0.5f;
    public float minAngle = -5f;
    public float maxAngle = 15f;
    public bool isLocked = false;
    public SceneObject? buyPopup;
    public WorldLabel? unlockLevelText;
    public WorldLabel? unlockPriceText;
    /// <summary>The popup's confirm text (with the price) and its line with the level it needs.</summary>
    public WorldLabel? popupPriceText;
    public WorldLabel? popupRequirementText;
    public Color requirementMetColor = Color.White;
    public Color requirementUnmetColor = new(1f, 0.54f, 0.5f);
    /// <summary>
    /// How far the fan reaches when its centre ray meets nothing (water thrown over the object): it stops in
    /// the wash bay instead of running on across the board and the HUD. The ray itself still reaches <see cref="maxLength"/>.
    /// </summary>
    public float missLength = float.PositiveInfinity;
    public Level? level;
    public Mesh? mesh;
    public float lastSprayHitTime = 0f;
    public float rotationAngle = 0f;
    public float moneySpawnInterval = float.MaxValue;
    public float moneySpawnValue = 1f;
    public float lastScoreTextSpawnTime = 0f;
    public bool isPaused = false;

    // The fan's buffers, kept between frames so rebuilding the mesh allocates nothing.
    private Vector3[] vertexBuffer = Array.Empty<Vector3>();
    private Vector2[] uvBuffer = Array.Empty<Vector2>();
    private int[] triangleBuffer = Array.Empty<int>();

    /// <summary>True when the sprayer is not locked.</summary>
    public bool IsUnlocked => !isLocked;

    protected override void OnCreated()
    {
        // The sprayer stamps its brush itself, on the frames its water lands, rather than every frame.
        if (cleaner != null) cleaner.Enabled = false;
        // The fan exists from the start, at full length, so nothing ever draws an empty filter.
        ShapeFan(maxLength, MathF.Tan(angle / 2f * MathEx.Deg2Rad));
    }

    protected override void OnFirstFrame()
    {
        level = Scene.FindObjectOfType<Level>();
        SetLock(isLocked);
        buyPopup?.SetActive(false);
        UpdateUI();
    }

    protected override void OnFrame()
    {
        if (isLocked)
        {
            // Coins and levels change while the popup is open.
            if (buyPopup is { ActiveSelf: true }) ShowRequirement();
            return;
        }
        if (isPaused) return;
        if (obj != null)
        {
            var euler = obj.EulerAngles;
            obj.Rotation = MathEx.FromEuler(rotationAngle, euler.Y, euler.Z);
        }
        UpdateMesh();
    }

    public void Pause() => isPaused = true;

    public void Resume() => isPaused = false;

    /// <summary>Buys the sprayer if the balance covers its price and the player's level its required level.</summary>
    public void Buy()
    {
        var state = StateManager.Instance;
        // An open sprayer is never paid for twice.
        if (state == null || !CanBuy()) return;
        state.SetCoins(state.GetCoins() - (data?.price ?? 0));
        SetLock(false);
        level?.UpdateUI();
    }

    /// <summary>Whether <see cref="Buy"/> would buy now: locked, and the coins and the level are enough.</summary>
    public bool CanBuy()
    {
        var state = StateManager.Instance;
        if (state == null || !isLocked) return false;
        return state.GetCoins() >= (data?.price ?? 0) && state.gameState.xpLevel >= (data?.xpLevel ?? 0);
    }

    public void Unlock() => SetLock(false);

    /// <summary>A locked sprayer shows its purchase control; an open one its spray.</summary>
    public void SetLock(bool isLocked)
    {
        buyUI?.SetActive(isLocked);
        spray?.SetActive(!isLocked);
        this.isLocked = isLocked;
    }

    /// <summary>Opens this sprayer's popup (closing every other sprayer's) or closes it.</summary>
    public void ShowBuyPopup(bool shouldShow)
    {
        if (shouldShow) level?.HideCleanerBuyPopups();
        buyPopup?.SetActive(shouldShow);
        if (shouldShow) ShowRequirement();
    }

    /// <summary>The full width angle of the fan, in degrees.</summary>
    public void UpdateWaterJetAngle(float widthAngle) => angle = widthAngle;

    /// <summary>Turns the sweep phase into the pitch: from minAngle at 0 to maxAngle at 1 and back at 2.</summary>
    public void UpdatePassedTime(float time)
    {
        var m = Math.Clamp(time - 2f * MathF.Floor(time / 2f), 0f, 2f);
        var p = 1f - MathF.Abs(m - 1f);
        rotationAngle = minAngle + p * (maxAngle - minAngle);
    }

    public void UpdateMoneySpawning(float interval, float value)
    {
        moneySpawnInterval = interval;
        moneySpawnValue = value;
    }

    /// <summary>Shapes the fan to where the water reaches, cleans there, splashes and pays.</summary>
    public void UpdateMesh()
    {
        if (angle >= 180f) Log.Error("Angle is to big: " + angle);
        var half = angle / 2f;
        var tanHalf = MathF.Tan(half * MathEx.Deg2Rad);
        float len;
        if (obj != null && Scene.Physics.Raycast(obj.Position, obj.Forward, maxLength, layerMask, out var hit))
        {
            len = MathF.Min(Vector3.Distance(obj.Position, hit.Point), maxLength);
            if (cleaner != null)
            {
                var w = 2f * (startWidth / 2f + len * tanHalf);
                cleaner.Transform.LocalPosition = new Vector3(0f, 0f, len);
                cleaner.Transform.LocalScale = new Vector3(w, 0.1f, w);
                cleaner.Stamp();
            }
            CreateSplashs();
            CreateMoney();
        }
        else
        {
            len = MathF.Min(maxLength, missLength);
        }

        ShapeFan(len, tanHalf);
        if (sprayLeft != null) sprayLeft.LocalRotation = MathEx.FromEuler(0f, -half, 0f);
        if (sprayRight != null) sprayRight.LocalRotation = MathEx.FromEuler(0f, half, 0f);
    }

    /// <summary>
    /// Fills the fan mesh (made on first use, then cleared and refilled) with a grid of segments × segments
    /// cells between the near edge tl–tr and the far edge bl–br; u runs across, v along.
    /// </summary>
    public Mesh CreateMesh(Vector2 tl, Vector2 bl, Vector2 tr, Vector2 br)
    {
        if (mesh == null) mesh = new Mesh("WaterFan");
        else mesh.Clear();

        var n = Math.Max(1, segments);
        var a = n + 1;
        var vertexCount = a * a;
        var indexCount = n * n * 6;
        if (vertexBuffer.Length != vertexCount)
        {
            vertexBuffer = new Vector3[vertexCount];
            uvBuffer = new Vector2[vertexCount];
        }
        if (triangleBuffer.Length != indexCount) triangleBuffer = new int[indexCount];

        for (var c = 0; c <= n; c++)
        {
            var left = tl.X + c * (bl.X - tl.X) / n;
            var right = tr.X + c * (br.X - tr.X) / n;
            for (var g = 0; g <= n; g++)
            {
                var x = left + g * (right - left) / n;
                var top = tl.Y + g * (tr.Y - tl.Y) / n;
                var bottom = bl.Y + g * (br.Y - bl.Y) / n;
                var y = top + c * (bottom - top) / n;
                vertexBuffer[c * a + g] = new Vector3(x, y, 0f);
                uvBuffer[c * a + g] = new Vector2(g / (float)n, c / (float)n);
            }
        }

        var t = 0;
        for (var i = 0; i < n; i++)
        for (var k = 0; k < n; k++)
        {
            triangleBuffer[t++] = a * i + k;
            triangleBuffer[t++] = a * (i + 1) + k;
            triangleBuffer[t++] = a * i + k + 1;
            triangleBuffer[t++] = a * (i + 1) + k;
            triangleBuffer[t++] = a * (i + 1) + k + 1;
            triangleBuffer[t++] = a * i + k + 1;
        }

        mesh.SetVertices(vertexBuffer);
        mesh.SetUVs(uvBuffer);
        mesh.SetTriangles(triangleBuffer);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    // The trapezoid: startWidth wide at the nozzle, widening by len · tan(half) on each side at its far edge.
    private void ShapeFan(float len, float tanHalf)
    {
        var b = len * tanHalf;
        var built = CreateMesh(
            new Vector2(-startWidth / 2f, 0f),
            new Vector2(-(startWidth / 2f + b), len),
            new Vector2(startWidth / 2f, 0f),
            new Vector2(startWidth / 2f + b, len));
        if (meshFilter != null) meshFilter.Mesh = built;
    }

    private void UpdateUI()
    {
        if (unlockLevelText != null) unlockLevelText.Text = "Level " + (data?.xpLevel ?? 0).ToString(CultureInfo.InvariantCulture);
        if (unlockPriceText != null) unlockPriceText.Text = "$" + (data?.price ?? 0).ToString(CultureInfo.InvariantCulture);
        if (popupPriceText != null) popupPriceText.Text = "BUY $" + (data?.price ?? 0).ToString(CultureInfo.InvariantCulture);
        if (popupRequirementText != null) popupRequirementText.Text = "Needs level " + (data?.xpLevel ?? 0).ToString(CultureInfo.InvariantCulture);
        ShowRequirement();
    }

    // The level line reads red until the player's level reaches it.
    private void ShowRequirement()
    {
        if (popupRequirementText == null) return;
        var reached = StateManager.Instance is { } state && state.gameState.xpLevel >= (data?.xpLevel ?? 0);
        popupRequirementText.Color = reached ? requirementMetColor : requirementUnmetColor;
    }

    /// <summary>Splash rays fanned every <see cref="sprayAngleDelta"/> degrees across the fan, at most once per <see cref="sprayHitTimeDelta"/>.</summary>
    private void CreateSplashs()
    {
        var now = Clock.Time;
        if (now - lastSprayHitTime < sprayHitTimeDelta || obj == null) return;
        var half = angle / 2f;
        var origin = obj.Position;
        var forward = obj.Forward;
        var count = sprayAngleDelta > 0f ? (int)MathF.Ceiling(half / sprayAngleDelta) : 0;
        for (var i = 0; i <= count; i++)
        {
            var a = MathF.Min(i * sprayAngleDelta, half);
            SplashRay(origin, forward, a);
            if (i > 0) SplashRay(origin, forward, -a);
        }
        lastSprayHitTime = now;
    }

    private void SplashRay(Vector3 origin, Vector3 forward, float degrees)
    {
        var direction = Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathEx.Deg2Rad));
        if (Scene.Physics.Raycast(origin, direction, maxLength, layerMask, out var hit))
            CreateSplash(hit.Point, MathEx.LookRotation(hit.Normal));
    }

    private void CreateSplash(Vector3 position, Quaternion rotation)
    {
        if (sprayHitTemplate == null) return;
        var splash = Scene.Pool.Spawn(sprayHitTemplate, position, rotation);
        Scene.Pool.Despawn(splash, 1.1f);
    }

    /// <summary>At its interval, a money text where a random ray of the fan meets the dirty object, and its pay.</summary>
    private void CreateMoney()
    {
        var now = Clock.Time;
        if (now - lastScoreTextSpawnTime < moneySpawnInterval || obj == null) return;
        var half = angle / 2f;
        var r = Scene.Rng.Range(-half, half);
        var direction = Vector3.Transform(obj.Forward, Quaternion.CreateFromAxisAngle(Vector3.UnitY, r * MathEx.Deg2Rad));
        var origin = obj.Position;
        // A miss pays nothing and leaves the time alone, so the next frame tries again.
        if (!Scene.Physics.Raycast(origin, direction, maxLength, cleanableLayerMask, out var hit)) return;
        var position = origin + Vector3.Normalize(direction) * (hit.Distance + moneySpawnOffsetZ);
        position.X += Scene.Rng.Range(-maxMoneySpawnOffsetX, maxMoneySpawnOffsetX);
        if (scoreTextTemplate != null)
        {
            var text = Scene.Pool.Spawn(scoreTextTemplate, position, Quaternion.Identity);
            text.GetComponent<ScoreText>()?.ShowScore(moneySpawnValue);
        }
        lastScoreTextSpawnTime = now;
        level?.EarnMoney(moneySpawnValue);
    }
}
