using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using PumpWash.Platform.Geometry;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Scenes;

namespace PumpWash.Platform.Painting;

/// <summary>
/// The dirt layer of one cleanable part. The object's <see cref="MeshRenderer"/> material texture is the
/// clean look; <see cref="Current"/> is drawn over it by its alpha, and a <see cref="PaintSphere"/> erases
/// that alpha where it touches the surface of the object's <see cref="MeshFilter"/> mesh.
///
/// Texel (x, y) of the layer shows at texture coordinate ((x + 0.5) / Width, (y + 0.5) / Height), row 0
/// being the image's top row. Every change marks its rectangle dirty on <see cref="Current"/>, so the
/// renderer uploads only what changed.
/// </summary>
public sealed class PaintableTexture : Component, IMeshOverlay
{
    /// <summary>A texel counts as changed when its alpha is more than this many 1/255 steps from the base.</summary>
    public const int ChangeThreshold = 8;

    private Texture? baseTexture;
    private Texture? current;
    private TexelSurfaceMap? map;
    private Mesh? mapMesh;
    private int mapMeshVersion;
    private byte[] baseAlpha = Array.Empty<byte>(); // per map entry
    private int changedTexels;
    private bool cleared; // every texel's alpha is 0 since the last fill
    private int visibleBaseTexels; // covered texels whose base alpha a clear to nothing changes
    private PaintWorld? world;
    private MeshFilter? meshFilter;

    /// <summary>
    /// The part's starting dirt, set by content. The layer takes its size; the change count compares
    /// against it. Setting it after creation resets the layer to it.
    /// </summary>
    public Texture? BaseTexture
    {
        get => baseTexture;
        set
        {
            if (ReferenceEquals(baseTexture, value)) return;
            baseTexture = value;
            if (current != null) ResetLayer();
        }
    }

    /// <summary>The live RGBA dirt layer the renderer draws. Without a base texture it is a 1×1 transparent layer.</summary>
    public Texture Current
    {
        get
        {
            if (current == null) ResetLayer();
            return current!;
        }
    }

    public int Width => Current.Width;

    public int Height => Current.Height;

    /// <summary>Texels the mesh covers (every texel when there is no usable mesh).</summary>
    public int CoveredTexels
    {
        get { EnsureMap(); return map!.Count; }
    }

    /// <summary>Covered texels whose alpha differs from the base texture's by more than <see cref="ChangeThreshold"/>.</summary>
    public int ChangedTexels
    {
        get { EnsureMap(); return changedTexels; }
    }

    /// <summary>
    /// Builds the texel map that a part with <paramref name="mesh"/> and a layer of this size paints through
    /// (it is shared by every such part). Safe on a worker thread: content made in the background calls it,
    /// so the spawn of its first copy does not pay for the map.
    /// </summary>
    public static void PrepareSurface(Mesh mesh, int width, int height) => TexelSurfaceMap.For(mesh, width, height);

    // A layer cleared to nothing is left out of the drawing: the part looks the same without it, and the
    // renderer does not have to send the whole cleared picture.
    Texture? IMeshOverlay.OverlayTexture => cleared ? null : Current;

    protected internal override void OnCreated()
    {
        _ = Current;
        EnsureMap();
        // The renderer may have looked for its overlay before this part was added.
        SceneObject.GetComponent<MeshRenderer>()?.SetOverlay(this);
    }

    protected internal override void OnEnabled()
    {
        world = PaintWorld.For(Scene);
        if (!world.Paintables.Contains(this)) world.Paintables.Add(this);
    }

    protected internal override void OnDisabled() => world?.Paintables.Remove(this);

    /// <summary>The content becomes <paramref name="texture"/> (the base texture when null) times the tint.</summary>
    public void Clear(Texture? texture, Color tint) => Write((texture ?? baseTexture)?.Image, tint);

    /// <summary>Back to the base texture, untinted (transparent without a base).</summary>
    public void ClearToDefaults() => ResetLayer();

    /// <summary>The content becomes the image times the tint, resampled when its size differs.</summary>
    public void Replace(Image image, Color tint)
    {
        ArgumentNullException.ThrowIfNull(image);
        Write(image, tint);
    }

    /// <summary>A new image holding the current content.</summary>
    public Image GetReadableCopy() => Current.Image.Clone();

    /// <summary>
    /// Erases alpha inside a brush. <paramref name="localToUnit"/> takes the part's local points into the
    /// brush's unit sphere; <paramref name="unitToLocal"/> is its inverse. The loss is
    /// <paramref name="strength"/> at full weight, full inside the <paramref name="hardness"/> fraction of
    /// the radius and fading smoothly to nothing at the rim.
    /// </summary>
    internal unsafe void Paint(in Matrix4x4 localToUnit, in Matrix4x4 unitToLocal, float hardness, float strength)
    {
        var layer = Current;
        EnsureMap();
        var m = map!;
        if (!m.HasSurface || strength <= 0f) return;

        // The brush's box in local space: the unit sphere's extent under the affine map.
        var centre = unitToLocal.Translation;
        var half = new Vector3(
            MathF.Sqrt(unitToLocal.M11 * unitToLocal.M11 + unitToLocal.M21 * unitToLocal.M21 + unitToLocal.M31 * unitToLocal.M31),
            MathF.Sqrt(unitToLocal.M12 * unitToLocal.M12 + unitToLocal.M22 * unitToLocal.M22 + unitToLocal.M32 * unitToLocal.M32),
            MathF.Sqrt(unitToLocal.M13 * unitToLocal.M13 + unitToLocal.M23 * unitToLocal.M23 + unitToLocal.M33 * unitToLocal.M33));
        var lo = centre - half;
        var hi = centre + half;
        if (!(lo.X <= m.PointMax.X && hi.X >= m.PointMin.X &&
              lo.Y <= m.PointMax.Y && hi.Y >= m.PointMin.Y &&
              lo.Z <= m.PointMax.Z && hi.Z >= m.PointMin.Z)) return;

        var origin = m.GridOrigin;
        int cx0 = m.CellCoordinate(lo.X, origin.X, m.Nx), cx1 = m.CellCoordinate(hi.X, origin.X, m.Nx);
        int cy0 = m.CellCoordinate(lo.Y, origin.Y, m.Ny), cy1 = m.CellCoordinate(hi.Y, origin.Y, m.Ny);
        int cz0 = m.CellCoordinate(lo.Z, origin.Z, m.Nz), cz1 = m.CellCoordinate(hi.Z, origin.Z, m.Nz);

        hardness = Math.Clamp(hardness, 0f, 1f);
        var softWidth = 1f - hardness;
        var inverseSoft = softWidth > 1e-6f ? 1f / softWidth : 0f;
        var hardSquared = hardness * hardness;
        var fullLoss = strength * 255f;

        float m11 = localToUnit.M11, m12 = localToUnit.M12, m13 = localToUnit.M13;
        float m21 = localToUnit.M21, m22 = localToUnit.M22, m23 = localToUnit.M23;
        float m31 = localToUnit.M31, m32 = localToUnit.M32, m33 = localToUnit.M33;
        float m41 = localToUnit.M41, m42 = localToUnit.M42, m43 = localToUnit.M43;

        // The loop below runs for every texel a stamp covers, so it reads the arrays without bounds checks;
        // every index comes from the map, which was built for this layer's size.
        ref var xs = ref MemoryMarshal.GetArrayDataReference(m.X);
        ref var ys = ref MemoryMarshal.GetArrayDataReference(m.Y);
        ref var zs = ref MemoryMarshal.GetArrayDataReference(m.Z);
        ref var texels = ref MemoryMarshal.GetArrayDataReference(m.Texels);
        ref var reference = ref MemoryMarshal.GetArrayDataReference(baseAlpha);
        ref var pixels = ref MemoryMarshal.GetArrayDataReference(layer.Image.Pixels);
        var cells = m.CellStart;
        var width = layer.Width;
        // Power-of-two widths (the usual case) split a texel index with a shift instead of a division.
        var shift = (width & (width - 1)) == 0 ? System.Numerics.BitOperations.Log2((uint)width) : -1;
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        var delta = 0;

        // A sprayer's brush is a thin disc at a slant, so its box holds many cells it cannot reach: rows and
        // cells whose box lies wholly outside the unit sphere's cube are skipped before any entry is read.
        // Half a cell (with a hair of margin for rounding) in unit space along each unit axis:
        var cellSize = 1f / m.InverseCellSize;
        var h = cellSize * 0.5f * 1.001f;
        float ax1 = MathF.Abs(m11), ax2 = MathF.Abs(m21), ax3 = MathF.Abs(m31);
        float ay1 = MathF.Abs(m12), ay2 = MathF.Abs(m22), ay3 = MathF.Abs(m32);
        float az1 = MathF.Abs(m13), az2 = MathF.Abs(m23), az3 = MathF.Abs(m33);
        float cellX = h * (ax1 + ax2 + ax3), cellY = h * (ay1 + ay2 + ay3), cellZ = h * (az1 + az2 + az3);
        var rowHalfX = (cx1 - cx0 + 1) * cellSize * 0.5f * 1.001f;
        float rowX = rowHalfX * ax1 + h * (ax2 + ax3), rowY = rowHalfX * ay1 + h * (ay2 + ay3), rowZ = rowHalfX * az1 + h * (az2 + az3);
        var rowCentreX = origin.X + (cx0 + cx1 + 1) * cellSize * 0.5f;

        // Eight entries at a time where the processor can (a power-of-two layer splits texels with a shift).
        var vector = StampKernel.Supported && shift >= 0;
        var lanes = vector ? new StampVectors(localToUnit, hardness, inverseSoft, fullLoss, shift, ChangeThreshold) : default;
        fixed (float* xp = m.X, yp = m.Y, zp = m.Z)
        fixed (int* tp = m.Texels)
        fixed (byte* rp = baseAlpha, pp = layer.Image.Pixels)
        for (var cz = cz0; cz <= cz1; cz++)
        {
            var pz = origin.Z + (cz + 0.5f) * cellSize;
            for (var cy = cy0; cy <= cy1; cy++)
            {
                var py = origin.Y + (cy + 0.5f) * cellSize;
                // The unit-space centre of the row's box, less its x term.
                float ux = py * m21 + pz * m31 + m41, uy = py * m22 + pz * m32 + m42, uz = py * m23 + pz * m33 + m43;
                if (MathF.Abs(rowCentreX * m11 + ux) > 1f + rowX || MathF.Abs(rowCentreX * m12 + uy) > 1f + rowY ||
                    MathF.Abs(rowCentreX * m13 + uz) > 1f + rowZ) continue;
                var row = m.Nx * (cy + m.Ny * cz);
                for (var cx = cx0; cx <= cx1; cx++)
                {
                    var first = cells[row + cx];
                    var end = cells[row + cx + 1];
                    if (first == end) continue;
                    var px = origin.X + (cx + 0.5f) * cellSize;
                    if (MathF.Abs(px * m11 + ux) > 1f + cellX || MathF.Abs(px * m12 + uy) > 1f + cellY ||
                        MathF.Abs(px * m13 + uz) > 1f + cellZ) continue;
                    var e = first;
                    if (vector && end - first >= 8) e = StampKernel.Stamp(first, end, xp, yp, zp, tp, rp, pp, ref lanes);
                    for (; e < end; e++)
                    {
                        float x = Unsafe.Add(ref xs, e), y = Unsafe.Add(ref ys, e), z = Unsafe.Add(ref zs, e);
                        var qx = x * m11 + y * m21 + z * m31 + m41;
                        var qy = x * m12 + y * m22 + z * m32 + m42;
                        var qz = x * m13 + y * m23 + z * m33 + m43;
                        var d2 = qx * qx + qy * qy + qz * qz;
                        if (d2 >= 1f) continue;
                        var texel = Unsafe.Add(ref texels, e);
                        ref var alpha = ref Unsafe.Add(ref pixels, texel * 4 + 3);
                        int before = alpha;
                        if (before == 0) continue; // already clean: the common case where the water keeps passing
                        var weight = 1f;
                        if (d2 > hardSquared)
                        {
                            var t = (MathF.Sqrt(d2) - hardness) * inverseSoft;
                            weight = 1f - t * t * (3f - 2f * t);
                        }
                        var loss = (int)(fullLoss * weight + 0.5f);
                        if (loss <= 0) continue;
                        var after = before > loss ? before - loss : 0;
                        alpha = (byte)after;
                        int b = Unsafe.Add(ref reference, e);
                        var wasChanged = Math.Abs(before - b) > ChangeThreshold;
                        var isChanged = Math.Abs(after - b) > ChangeThreshold;
                        if (wasChanged != isChanged) delta += isChanged ? 1 : -1;
                        int tx, ty;
                        if (shift >= 0) { ty = texel >> shift; tx = texel & (width - 1); }
                        else { ty = texel / width; tx = texel - ty * width; }
                        if (tx < minX) minX = tx;
                        if (tx > maxX) maxX = tx;
                        if (ty < minY) minY = ty;
                        if (ty > maxY) maxY = ty;
                    }
                }
            }
        }
        if (vector) lanes.Fold(ref minX, ref minY, ref maxX, ref maxY, ref delta);
        if (maxX < 0) return;
        changedTexels += delta;
        layer.MarkDirty(minX, minY, maxX - minX + 1, maxY - minY + 1);
    }

    // ---- helpers --------------------------------------------------------------------------------

    /// <summary>Makes the layer the base texture's size and content (or a 1×1 transparent one without a base).</summary>
    private void ResetLayer()
    {
        var width = baseTexture?.Width ?? 1;
        var height = baseTexture?.Height ?? 1;
        EnsureLayerSize(width, height);
        Write(baseTexture?.Image, baseTexture == null ? Color.Clear : Color.White);
    }

    private void EnsureLayerSize(int width, int height)
    {
        if (current != null && current.Width == width && current.Height == height) return;
        current = new Texture(width, height, baseTexture?.Name is { Length: > 0 } name ? name + " (dirt)" : "dirt");
        map = null;
    }

    /// <summary>Fills the layer with a source image times a tint (white when there is none) and recounts.</summary>
    private void Write(Image? source, Color tint)
    {
        // A part without a base takes the size of whatever it is given.
        if (baseTexture == null && source != null) EnsureLayerSize(source.Width, source.Height);
        else if (current == null) EnsureLayerSize(baseTexture?.Width ?? 1, baseTexture?.Height ?? 1);
        var layer = current!;
        var dst = layer.Image.Pixels;
        int tr = tint.R8, tg = tint.G8, tb = tint.B8, ta = tint.A8;
        int width = layer.Width, height = layer.Height;
        if (source == null)
        {
            MemoryMarshal.Cast<byte, uint>(dst.AsSpan()).Fill(Texel(tr, tg, tb, ta));
        }
        else if (source.Width == width && source.Height == height && IsMask(tr) && IsMask(tg) && IsMask(tb) && IsMask(ta))
        {
            Masked(source.Pixels, dst, Texel(tr, tg, tb, ta));
        }
        else
        {
            var src = source.Pixels;
            var same = source.Width == width && source.Height == height;
            for (var y = 0; y < height; y++)
            {
                // Nearest texel of the source when the sizes differ.
                var sy = same ? y : (int)((y + 0.5f) * source.Height / height);
                for (var x = 0; x < width; x++)
                {
                    var sx = same ? x : (int)((x + 0.5f) * source.Width / width);
                    var s = (sy * source.Width + sx) * 4;
                    var d = (y * width + x) * 4;
                    dst[d] = Tinted(src[s], tr);
                    dst[d + 1] = Tinted(src[s + 1], tg);
                    dst[d + 2] = Tinted(src[s + 2], tb);
                    dst[d + 3] = Tinted(src[s + 3], ta);
                }
            }
        }
        layer.MarkAllDirty();
        cleared = ta == 0;
        if (EnsureMap()) return; // a fresh map counts from scratch
        // The fills of a whole object, its reset to the base and its finish, change a known count.
        if (cleared) changedTexels = visibleBaseTexels;
        else if (ta == 255 && source != null && ReferenceEquals(source, baseTexture?.Image)) changedTexels = 0;
        else Recount();
    }

    private static byte Tinted(byte value, int tint) => (byte)((value * tint + 127) / 255);

    // A tint channel of 0 or 255 clears or keeps its byte exactly, so such a tint is a mask.
    private static bool IsMask(int tint) => tint is 0 or 255;

    private static uint Texel(int r, int g, int b, int a)
    {
        Span<byte> bytes = [(byte)r, (byte)g, (byte)b, (byte)a];
        return MemoryMarshal.Read<uint>(bytes);
    }

    // Whole layers are copied and masked when an object is reset or finished: wide, so the frame does not notice.
    private static void Masked(byte[] source, byte[] destination, uint mask)
    {
        var src = MemoryMarshal.Cast<byte, uint>(source.AsSpan());
        var dst = MemoryMarshal.Cast<byte, uint>(destination.AsSpan());
        var wideSrc = MemoryMarshal.Cast<uint, Vector<uint>>(src);
        var wideDst = MemoryMarshal.Cast<uint, Vector<uint>>(dst);
        var wideMask = new Vector<uint>(mask);
        for (var i = 0; i < wideSrc.Length; i++) wideDst[i] = wideSrc[i] & wideMask;
        for (var i = wideSrc.Length * Vector<uint>.Count; i < src.Length; i++) dst[i] = src[i] & mask;
    }

    /// <summary>Keeps the texel map in step with the mesh and layer size; true when it was rebuilt (and recounted).</summary>
    private bool EnsureMap()
    {
        if (current == null)
        {
            ResetLayer();
            return true;
        }
        if (meshFilter == null || !meshFilter.IsAlive) meshFilter = SceneObject?.GetComponent<MeshFilter>();
        var mesh = meshFilter?.Mesh;
        if (map != null && ReferenceEquals(mesh, mapMesh) && (mesh == null || mesh.Version == mapMeshVersion) &&
            map.Width == current.Width && map.Height == current.Height) return false;
        map = TexelSurfaceMap.For(mesh, current.Width, current.Height);
        mapMesh = mesh;
        mapMeshVersion = mesh?.Version ?? 0;
        RebuildBaseAlpha();
        Recount();
        return true;
    }

    private void RebuildBaseAlpha()
    {
        var m = map!;
        if (baseAlpha.Length != m.Count) baseAlpha = new byte[m.Count];
        var source = baseTexture?.Image;
        visibleBaseTexels = 0;
        if (source == null)
        {
            Array.Clear(baseAlpha);
            return;
        }
        var same = source.Width == m.Width && source.Height == m.Height;
        var texels = m.Texels;
        for (var e = 0; e < m.Count; e++)
        {
            var texel = texels[e];
            if (same)
            {
                baseAlpha[e] = source.Pixels[texel * 4 + 3];
                continue;
            }
            var y = texel / m.Width;
            var x = texel - y * m.Width;
            var sx = (int)((x + 0.5f) * source.Width / m.Width);
            var sy = (int)((y + 0.5f) * source.Height / m.Height);
            baseAlpha[e] = source.Pixels[(sy * source.Width + sx) * 4 + 3];
        }
        for (var e = 0; e < baseAlpha.Length; e++)
            if (baseAlpha[e] > ChangeThreshold) visibleBaseTexels++;
    }

    private void Recount()
    {
        var m = map!;
        var pixels = current!.Image.Pixels;
        var texels = m.Texels;
        var count = 0;
        for (var e = 0; e < m.Count; e++)
            if (Math.Abs(pixels[texels[e] * 4 + 3] - baseAlpha[e]) > ChangeThreshold) count++;
        changedTexels = count;
    }
}
