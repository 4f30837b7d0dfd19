using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace PumpWash.Bench;

/// <summary>
/// The yardstick of the window bench: a plain Raylib window that draws the load the game's own renderer
/// reported (3D draw calls, triangles, labels) in the simplest way (raylib's default lit material, one
/// sphere mesh per call filling the view, plain text), with the game's window flags, uncapped. What the
/// game costs beyond this is what its renderer adds.
/// </summary>
public static class ReferenceProgram
{
    public const string Flag = "--reference";

    /// <summary>Arguments: WIDTHxHEIGHT frames calls triangles labels.</summary>
    public static int Run(string[] args)
    {
        var size = args[1].Split('x');
        int width = int.Parse(size[0]), height = int.Parse(size[1]);
        int frames = int.Parse(args[2]), calls = Math.Max(1, int.Parse(args[3])), triangles = int.Parse(args[4]), labels = int.Parse(args[5]);

        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        InitWindow(width, height, "PumpWash reference");
        SetTargetFPS(0);

        // Rings and slices chosen so calls spheres hold about the reported triangles (2 per quad).
        var perCall = Math.Max(8, triangles / calls);
        var rings = Math.Max(2, (int)MathF.Sqrt(perCall / 2f));
        var slices = Math.Max(3, perCall / (2 * rings));
        var mesh = GenMeshSphere(0.5f, rings, slices);
        var material = LoadMaterialDefault();
        var columns = (int)MathF.Ceiling(MathF.Sqrt(calls));
        var camera = new Camera3D(new Vector3(0f, columns * 0.9f, columns * 1.1f), Vector3.Zero, Vector3.UnitY, 50f, CameraProjection.Perspective);

        for (var frame = 0; frame < frames && !WindowShouldClose(); frame++)
        {
            BeginDrawing();
            ClearBackground(Color.SkyBlue);
            BeginMode3D(camera);
            for (var i = 0; i < calls; i++)
            {
                var x = (i % columns - (columns - 1) * 0.5f) * 1.2f;
                var z = (i / columns - (columns - 1) * 0.5f) * 1.2f;
                var scale = 1f + 0.1f * MathF.Sin(frame * 0.05f + i);
                DrawMesh(mesh, material, Matrix4x4.Transpose(Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(x, 0f, z)));
            }
            EndMode3D();
            for (var i = 0; i < labels; i++)
                DrawText("$1500", 20 + (i * 97) % Math.Max(1, width - 120), 20 + (i * 53) % Math.Max(1, height - 60), 28, Color.White);
            EndDrawing();
        }
        UnloadMesh(mesh);
        CloseWindow();
        return 0;
    }
}
