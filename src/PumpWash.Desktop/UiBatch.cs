using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace PumpWash.Desktop;

/// <summary>What a quad of the UI is drawn into: the depth buffer only, tested world labels, or the canvas over everything.</summary>
internal enum UiLayer { Mask, Labels, Canvas }

/// <summary>How a quad's texture is read: as it is, or as the font's distance atlas (letters over their outline).</summary>
internal readonly record struct UiInk(float Softness, float OutlineWidth, RColor Outline)
{
    /// <summary>The texture times the vertex colour: a negative softness.</summary>
    public static readonly UiInk Plain = new(-1f, 0f, default);
}

/// <summary>
/// The UI's quads for one frame, laid out on this thread while the driver still draws the 3D pass and
/// handed over afterwards in one upload, a draw per layer and texture (one texture, the UI's atlas, as a
/// rule). Raylib's own batch would send its buffer at every shader or state change, and a software
/// driver waits for what is queued each time.
/// Positions are in raylib's 2D units; a quad's depth is a window depth, 0 nearest.
/// </summary>
internal sealed unsafe class UiBatch : IDisposable
{
    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    private struct Vertex
    {
        public Vector3 Position;
        public Vector2 Uv;
        public RColor Color;
        public RColor Outline;
        public Vector2 Ink; // softness, outline width
    }

    private readonly record struct Command(uint Texture, int FirstQuad, int Quads);

    // One list of quads and draws per layer, sent mask first, canvas last.
    private sealed class Stream
    {
        public Vertex[] Vertices = new Vertex[4 * 256];
        public int Quads;
        public readonly List<Command> Commands = new();
    }

    private readonly Stream[] streams = { new(), new(), new() };
    private uint vao, vbo, ebo;
    private int capacityQuads;

    private static readonly delegate* unmanaged<int, int, int, void*, void> GlDrawElements;
    private static readonly delegate* unmanaged<int, nint, void*, int, void> GlBufferData;

    static UiBatch()
    {
        if (GlInfo.Export("glDrawElements") is nint draw) GlDrawElements = (delegate* unmanaged<int, int, int, void*, void>)draw;
        // Not a GL 1.1 function, so not exported everywhere; without it the upload reuses the old store.
        if (GlInfo.Export("glBufferData") is nint data) GlBufferData = (delegate* unmanaged<int, nint, void*, int, void>)data;
    }

    /// <summary>Quads laid out since the last <see cref="Clear"/>.</summary>
    public int Quads => streams[0].Quads + streams[1].Quads + streams[2].Quads;

    public void Clear()
    {
        foreach (var s in streams)
        {
            s.Quads = 0;
            s.Commands.Clear();
        }
    }

    /// <summary>
    /// A rectangle of local space mapped by <paramref name="matrix"/>, textured from <paramref name="uv"/>
    /// (left, top, right, bottom, 0 to 1), corners in raylib's order.
    /// </summary>
    public void Quad(UiLayer layer, in Matrix3x2 matrix, Rectangle local, Vector4 uv, float depth, uint texture, RColor color, in UiInk ink)
    {
        var v = Append(layer, texture);
        var z = -depth;
        var x0 = local.X;
        var y0 = local.Y;
        var x1 = local.X + local.Width;
        var y1 = local.Y + local.Height;
        var inkValues = new Vector2(ink.Softness, ink.OutlineWidth);
        v[0] = new Vertex { Position = At(x0, y0, matrix, z), Uv = new Vector2(uv.X, uv.Y), Color = color, Outline = ink.Outline, Ink = inkValues };
        v[1] = new Vertex { Position = At(x0, y1, matrix, z), Uv = new Vector2(uv.X, uv.W), Color = color, Outline = ink.Outline, Ink = inkValues };
        v[2] = new Vertex { Position = At(x1, y1, matrix, z), Uv = new Vector2(uv.Z, uv.W), Color = color, Outline = ink.Outline, Ink = inkValues };
        v[3] = new Vertex { Position = At(x1, y0, matrix, z), Uv = new Vector2(uv.Z, uv.Y), Color = color, Outline = ink.Outline, Ink = inkValues };
    }

    /// <summary>A quad already in raylib's 2D units, written into the depth buffer only.</summary>
    public void MaskQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, float depth)
    {
        var v = Append(UiLayer.Mask, Rlgl.GetTextureIdDefault());
        v[0] = new Vertex { Position = new Vector3(a, -depth) };
        v[1] = new Vertex { Position = new Vector3(b, -depth) };
        v[2] = new Vertex { Position = new Vector3(c, -depth) };
        v[3] = new Vertex { Position = new Vector3(d, -depth) };
    }

    // Room for one more quad in a layer, in the draw of its texture (a new draw when it changes).
    private Span<Vertex> Append(UiLayer layer, uint texture)
    {
        var s = streams[(int)layer];
        var commands = s.Commands;
        if (commands.Count == 0 || commands[^1].Texture != texture)
            commands.Add(new Command(texture, s.Quads, 0));
        commands[^1] = commands[^1] with { Quads = commands[^1].Quads + 1 };
        if ((s.Quads + 1) * 4 > s.Vertices.Length) Array.Resize(ref s.Vertices, s.Vertices.Length * 2);
        var v = s.Vertices.AsSpan(s.Quads * 4, 4);
        s.Quads++;
        return v;
    }

    private static Vector3 At(float x, float y, in Matrix3x2 m, float z) =>
        new(x * m.M11 + y * m.M21 + m.M31, x * m.M12 + y * m.M22 + m.M32, z);

    /// <summary>
    /// Sends every quad in one upload and draws them: the mask into the depth buffer, the labels tested
    /// against it without writing it, the canvas untested. Call in 2D drawing with raylib's batch sent.
    /// </summary>
    public void Submit(Shader shader)
    {
        var total = Quads;
        if (total == 0) return;
        EnsureBuffers(total);
        Rlgl.EnableVertexArray(vao);
        Rlgl.EnableVertexBuffer(vbo);
        // A new store each frame: the driver need not wait for last frame's draws to finish with the old one.
        if (GlBufferData != null) GlBufferData(GlArrayBuffer, capacityQuads * 4 * sizeof(Vertex), null, GlStreamDraw);
        var at = 0;
        foreach (var s in streams)
        {
            if (s.Quads > 0)
                fixed (Vertex* data = s.Vertices) Rlgl.UpdateVertexBuffer(vbo, data, s.Quads * 4 * sizeof(Vertex), at * 4 * sizeof(Vertex));
            at += s.Quads;
        }
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.EnableShader(shader.Id);
        Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        Rlgl.ActiveTextureSlot(0);
        // An element mirrored by its matrix still shows.
        Rlgl.DisableBackfaceCulling();

        var first = 0;
        for (var layer = 0; layer < streams.Length; layer++)
        {
            var s = streams[layer];
            if (s.Quads > 0)
            {
                SetState((UiLayer)layer);
                foreach (var c in s.Commands)
                {
                    Rlgl.EnableTexture(c.Texture);
                    if (GlDrawElements != null)
                        GlDrawElements(GlTriangles, c.Quads * 6, GlUnsignedInt, (void*)((first + c.FirstQuad) * 6 * sizeof(uint)));
                }
            }
            first += s.Quads;
        }

        Rlgl.ColorMask(true, true, true, true);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    private static void SetState(UiLayer layer)
    {
        switch (layer)
        {
            case UiLayer.Mask:
                Rlgl.EnableDepthTest();
                Rlgl.EnableDepthMask();
                Rlgl.ColorMask(false, false, false, false);
                break;
            case UiLayer.Labels:
                Rlgl.ColorMask(true, true, true, true);
                Rlgl.EnableDepthTest();
                Rlgl.DisableDepthMask();
                break;
            default:
                Rlgl.ColorMask(true, true, true, true);
                Rlgl.DisableDepthTest();
                break;
        }
    }

    private void EnsureBuffers(int quads)
    {
        if (vao != 0 && quads <= capacityQuads) return;
        ReleaseBuffers();
        capacityQuads = Math.Max(1024, (int)BitOperations.RoundUpToPowerOf2((uint)quads));
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        vbo = Rlgl.LoadVertexBuffer(null, capacityQuads * 4 * sizeof(Vertex), true);
        var stride = sizeof(Vertex);
        // The locations the shaders fix for their inputs.
        Attribute(0, 3, GlFloat, false, stride, 0);
        Attribute(1, 2, GlFloat, false, stride, 12);
        Attribute(2, 4, GlUnsignedByte, true, stride, 20);
        Attribute(3, 4, GlUnsignedByte, true, stride, 24);
        Attribute(4, 2, GlFloat, false, stride, 28);
        var indices = new uint[capacityQuads * 6];
        for (uint q = 0, i = 0; q < capacityQuads; q++)
        {
            var v = q * 4;
            indices[i++] = v; indices[i++] = v + 1; indices[i++] = v + 2;
            indices[i++] = v; indices[i++] = v + 2; indices[i++] = v + 3;
        }
        fixed (uint* data = indices) ebo = Rlgl.LoadVertexBufferElement(data, indices.Length * sizeof(uint), false);
        Rlgl.DisableVertexArray();
    }

    private static void Attribute(uint location, int size, int type, bool normalized, int stride, int offset)
    {
        Rlgl.SetVertexAttribute(location, size, type, normalized, stride, offset);
        Rlgl.EnableVertexAttribute(location);
    }

    private void ReleaseBuffers()
    {
        if (vao == 0) return;
        Rlgl.UnloadVertexArray(vao);
        Rlgl.UnloadVertexBuffer(vbo);
        Rlgl.UnloadVertexBuffer(ebo);
        vao = vbo = ebo = 0;
        capacityQuads = 0;
    }

    public void Dispose() => ReleaseBuffers();

    private const int GlTriangles = 0x0004;
    private const int GlUnsignedByte = 0x1401;
    private const int GlUnsignedInt = 0x1405;
    private const int GlFloat = 0x1406;
    private const int GlArrayBuffer = 0x8892;
    private const int GlStreamDraw = 0x88E0;
}
