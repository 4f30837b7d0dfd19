/*
 * Compiles one feature set's shader pair and looks up its uniform locations once, for the setters
 * to upload to. UV offset and emission are remembered, so a repeated value is not sent again.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace PumpWash.Desktop;

/// <summary>One compiled variant of the scene shader, with its uniform locations and the values last set.</summary>
internal sealed class SceneShaderVariant
{
    public readonly Shader Shader;
    public readonly int LightDir, LightColor, Sky, Ground, ViewPos, UvOffset, Emission;
    public int Pass = -1;
    /// <summary>
    /// NaN equals no number, so the first offset or emission set is uploaded, even zero.
    /// </summary>
    private Vector2 uvOffset = new(float.NaN);
    private float emission = float.NaN;

    public SceneShaderVariant(SceneShaderFeatures features)
    {
        Shader = LoadShaderFromMemory(SceneShaders.Vertex(features), SceneShaders.Fragment(features));
        if (!IsShaderValid(Shader)) throw new InvalidOperationException($"The scene shader ({features}) did not compile.");
        // A uniform the compiled variant does not read gets location -1: without Lit, that holds
        // for the light, sky, ground and view position.
        LightDir = GetShaderLocation(Shader, "lightDir");
        LightColor = GetShaderLocation(Shader, "lightColor");
        Sky = GetShaderLocation(Shader, "skyColor");
        Ground = GetShaderLocation(Shader, "groundColor");
        ViewPos = GetShaderLocation(Shader, "viewPos");
        UvOffset = GetShaderLocation(Shader, "uvOffset");
        Emission = GetShaderLocation(Shader, "emission");
    }

    /// <summary>
    /// Uploads on every call, since nothing is remembered here; a location of -1 is skipped.
    /// </summary>
    public void SetVec3(int location, Vector3 value)
    {
        if (location >= 0) SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);
    }

    public void SetUvOffset(Vector2 value)
    {
        // Setting the uniform directly on the shader elsewhere would leave this remembered value
        // stale.
        if (value == uvOffset || UvOffset < 0) return;
        uvOffset = value;
        SetShaderValue(Shader, UvOffset, value, ShaderUniformDataType.Vec2);
    }

    public void SetEmission(float value)
    {
        if (value.Equals(emission) || Emission < 0) return;
        emission = value;
        SetShaderValue(Shader, Emission, value, ShaderUniformDataType.Float);
    }

    public void Unload() => UnloadShader(Shader);
}
