using System.Numerics;
using PumpWash.Platform.Geometry;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Scenes;

namespace PumpWash.Feedback;

using PumpWash.Board;
using PumpWash.Levels;

/// <summary>
/// Lets the player see which buttons a tap presses: after every validation of the board the buttons in
/// its placed list glow and every other button does not, and the inlet marker of each connected pipe
/// breathes with them. The glow is set on validation; a frame only moves the breath.
/// </summary>
public sealed class ChainGlow : Component
{
    public Level? level;
    public float pulsePeriod = 1.6f;
    /// <summary>How much of the inlet glow's alpha breathes.</summary>
    public float inletPulse = 0.45f;

    private static readonly Mesh InletHaloMesh = Primitives.Cylinder(0.44f, 0.01f, 32);
    public static readonly Color InletColor = new(0.4f, 1f, 0.75f, 0.6f);

    private readonly List<ButtonLook> lit = new();
    private readonly List<SourcePipe> inletPipes = new();
    private readonly List<SceneObject> inletHalos = new();
    private Material? inletMaterial;
    private Action? validated;

    /// <summary>The looks of the buttons glowing now.</summary>
    public IReadOnlyList<ButtonLook> Lit => lit;

    protected override void OnEnabled()
    {
        if (level == null) return;
        validated ??= Refresh;
        level.ButtonsValidated += validated;
    }

    protected override void OnDisabled()
    {
        if (level != null && validated != null) level.ButtonsValidated -= validated;
    }

    protected override void OnFrame()
    {
        var wave = 0.5f + 0.5f * MathF.Sin(Clock.Time * (MathF.Tau / pulsePeriod));
        for (var i = 0; i < lit.Count; i++)
            if (lit[i].IsAlive) lit[i].Pulse(wave);
        if (inletMaterial != null) inletMaterial.Color = InletColor.WithAlpha(InletColor.A * (1f - inletPulse + inletPulse * wave));
    }

    /// <summary>Glow on every button of the placed list and on every connected inlet, none on the others.</summary>
    public void Refresh()
    {
        if (level == null) return;
        lit.Clear();
        foreach (var (button, _) in level.placedButtons)
        {
            if (!button.IsOnBoard) continue;
            var look = ButtonLook.Of(button);
            look.SetGlowing(true);
            lit.Add(look);
        }
        var all = level.buttons;
        for (var i = 0; i < all.Count; i++)
        {
            var button = all[i];
            if (!button.IsOnBoard || level.placedButtons.ContainsKey(button)) continue;
            // A button that never glowed needs no look yet.
            var look = button.GetComponent<ButtonLook>();
            look?.SetGlowing(false);
        }

        var pipes = level.sourcePipes;
        for (var i = 0; i < pipes.Count; i++)
        {
            var pipe = pipes[i];
            if (pipe == null || !pipe.IsAlive) continue;
            var index = inletPipes.IndexOf(pipe);
            if (index < 0)
            {
                if (pipe.roundMesh == null) continue;
                index = inletPipes.Count;
                inletPipes.Add(pipe);
                inletHalos.Add(BuildInletHalo(pipe.roundMesh.Transform));
            }
            var halo = inletHalos[index];
            if (halo.IsAlive && halo.ActiveSelf != pipe.IsConnected) halo.SetActive(pipe.IsConnected);
        }
    }

    /// <summary>Whether the glow around <paramref name="pipe"/>'s inlet marker shows.</summary>
    public bool IsInletGlowing(SourcePipe pipe)
    {
        var index = inletPipes.IndexOf(pipe);
        return index >= 0 && inletHalos[index].IsAlive && inletHalos[index].ActiveInHierarchy;
    }

    // A soft disc around the marker's foot; the marker's own material stays the pipe's.
    private SceneObject BuildInletHalo(Transform marker)
    {
        inletMaterial ??= new Material("InletGlow", InletColor) { Transparent = true, Lit = false, Emission = 0.5f };
        var halo = Scene.CreateObject("InletGlow", marker);
        halo.Transform.LocalPosition = new Vector3(0f, -0.055f, 0f);
        halo.AddComponent(new MeshFilter { Mesh = InletHaloMesh });
        halo.AddComponent(new MeshRenderer { Material = inletMaterial, CastShadow = false });
        halo.SetActive(false);
        return halo;
    }
}
