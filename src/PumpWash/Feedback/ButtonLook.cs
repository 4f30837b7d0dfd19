using System.Numerics;
using PumpWash.Platform.Geometry;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Scenes;

namespace PumpWash.Feedback;

using PumpWash.Board;

/// <summary>What a drop from the current drag pose would do, as the placeholder shows it.</summary>
public enum DropPreview
{
    None,
    Lands,
    Refused,
}

/// <summary>
/// The feedback look of one button: a soft glow while it is on a connected chain, a brighter one while
/// it is the partner a drop would merge with, and the placeholder's colour during its drag. It is added
/// to a button the first time the feedback needs it and clones the button's materials once then, so
/// the shared materials of the kind stay untouched and nothing is made per frame.
/// </summary>
public sealed class ButtonLook : Component
{
    public static readonly Color ChainColor = new(0.45f, 0.9f, 1f, 0.55f);
    public static readonly Color PartnerColor = new(1f, 0.84f, 0.25f, 0.8f);
    public static readonly Color LandColor = new(0.3f, 0.92f, 0.45f, 0.7f);
    public static readonly Color RefuseColor = new(1f, 0.25f, 0.25f, 0.8f);

    // Every look rings its footprint points with the same flat disc; a mesh is never changed once made.
    private static readonly Mesh HaloMesh = Primitives.Cylinder(0.52f, 0.01f, 32);

    public MergeButton? button;
    public float chainEmission = 0.35f;
    public float partnerEmission = 0.7f;
    public bool isGlowing = false;
    public bool isHighlighted = false;
    public DropPreview preview = DropPreview.None;

    private readonly List<MeshRenderer> modelRenderers = new();
    private readonly List<float> modelEmissions = new();
    private readonly List<MeshRenderer> placeholderRenderers = new();
    private readonly List<Color> placeholderColors = new();
    private readonly List<SceneObject> halos = new();
    private Material? haloMaterial;

    /// <summary>The look of <paramref name="button"/>, added on first use.</summary>
    public static ButtonLook Of(MergeButton button) =>
        button.GetComponent<ButtonLook>() ?? button.SceneObject.AddComponent(new ButtonLook { button = button });

    protected override void OnCreated()
    {
        button ??= GetComponent<MergeButton>();
        if (button == null) return;
        if (button.model != null) CloneMaterials(button.model.SceneObject, modelRenderers);
        foreach (var r in modelRenderers) modelEmissions.Add(r.Material!.Emission);
        if (button.placeholder != null) CloneMaterials(button.placeholder.SceneObject, placeholderRenderers);
        foreach (var r in placeholderRenderers) placeholderColors.Add(r.Material!.Color);
        BuildHalos();
    }

    /// <summary>Whether the button is on a connected chain; the glow breathes with <see cref="Pulse"/>.</summary>
    public void SetGlowing(bool glowing)
    {
        if (isGlowing == glowing) return;
        isGlowing = glowing;
        Pulse(0f);
    }

    /// <summary>Whether the button is the one a drop would merge with.</summary>
    public void SetHighlighted(bool highlighted)
    {
        if (isHighlighted == highlighted) return;
        isHighlighted = highlighted;
        Pulse(0f);
    }

    /// <summary>Colours the placeholder by what a drop would do; none restores the kind's own colour.</summary>
    public void SetPreview(DropPreview value)
    {
        if (preview == value) return;
        preview = value;
        for (var i = 0; i < placeholderRenderers.Count; i++)
        {
            var material = placeholderRenderers[i].Material!;
            material.Color = value switch
            {
                DropPreview.Lands => LandColor,
                DropPreview.Refused => RefuseColor,
                _ => placeholderColors[i],
            };
        }
    }

    /// <summary>Sets the glow for a breath phase <paramref name="wave"/> (0..1); no glow restores the materials.</summary>
    public void Pulse(float wave)
    {
        var extra = isHighlighted ? partnerEmission * (0.75f + 0.25f * wave)
            : isGlowing ? chainEmission * (0.6f + 0.4f * wave)
            : 0f;
        for (var i = 0; i < modelRenderers.Count; i++) modelRenderers[i].Material!.Emission = modelEmissions[i] + extra;

        var shown = isHighlighted || isGlowing;
        for (var i = 0; i < halos.Count; i++)
            if (halos[i].ActiveSelf != shown) halos[i].SetActive(shown);
        if (!shown || haloMaterial == null) return;
        var color = isHighlighted ? PartnerColor : ChainColor;
        haloMaterial.Color = color.WithAlpha(color.A * (0.65f + 0.35f * wave));
    }

    /// <summary>The glow added to the model's own emission now.</summary>
    public float ModelGlow => modelRenderers.Count == 0 ? 0f : modelRenderers[0].Material!.Emission - modelEmissions[0];

    /// <summary>The placeholder's colour now (the kind's own without a preview); white without a placeholder mesh.</summary>
    public Color PlaceholderColor => placeholderRenderers.Count == 0 ? Color.White : placeholderRenderers[0].Material!.Color;

    /// <summary>Whether the glow discs under the footprint show.</summary>
    public bool HaloShown => halos.Count > 0 && halos[0].ActiveSelf;

    private static void CloneMaterials(SceneObject root, List<MeshRenderer> renderers)
    {
        root.GetComponentsInChildren(renderers, includeInactive: true);
        for (var i = renderers.Count - 1; i >= 0; i--)
        {
            var material = renderers[i].Material;
            if (material == null) renderers.RemoveAt(i);
            else renderers[i].Material = material.Clone(material.Name + "Look");
        }
    }

    // A disc just above the ground at each footprint point, under the button's base.
    private void BuildHalos()
    {
        var footprint = button!.snapPositionsContainer;
        if (footprint == null) return;
        haloMaterial = new Material("ButtonGlow", ChainColor) { Transparent = true, Lit = false, Emission = 0.5f };
        for (var i = 0; i < footprint.ChildCount; i++)
        {
            var halo = Scene.CreateObject("Glow", footprint.GetChild(i));
            halo.Transform.LocalPosition = new Vector3(0f, 0.006f, 0f);
            halo.AddComponent(new MeshFilter { Mesh = HaloMesh });
            halo.AddComponent(new MeshRenderer { Material = haloMaterial, CastShadow = false });
            halo.SetActive(false);
            halos.Add(halo);
        }
    }
}
