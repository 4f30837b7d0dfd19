using System.Numerics;
using PumpWash.Platform.Rendering;

namespace PumpWash.Content.Boards;

/// <summary>Which way a source pipe stands from its inlet slot: beyond the top row, or beyond the left or right column.</summary>
public enum PipeSide { Top, Left, Right }

/// <summary>A place-field slot by its row (0 is the top row, the one furthest from the storage) and column (0 is the left).</summary>
public readonly record struct Cell(int Row, int Column);

/// <summary>A lock over some place-field slots, with its price.</summary>
public sealed record LockPlan(Cell[] Cells, int Price);

/// <summary>
/// A source pipe: its inlet slot, the side it stands on, the slots whose buttons take its multiplier, its
/// kind, and whether it is open from the start.
/// </summary>
public sealed record PipePlan(Cell Inlet, PipeSide Side, Cell[] Slots, float Multiplier, int Price, bool Open);

/// <summary>
/// A sprayer: its foot relative to the dirty object's centre, in units of the wash bay's scale, the
/// nozzle height in the same units, the turn of its stand (only the first sprayer keeps it; the board
/// turns the two others towards the object) and, for a locked one, its price and level.
/// </summary>
public sealed record SprayerPlan(Vector3 Offset, float Height, float Yaw, int Price = 0, int XpLevel = 0)
{
    public bool Locked => Price > 0;
}

/// <summary>The colours of one board: ground, slots, lock plates, trim and the sky behind it.</summary>
public sealed record BoardTheme(
    string Name, Color Ground, Color GroundEdge, Color MergeSlot, Color PlaceSlot, Color LockPlate, Color Trim, Color Sky, Color WashFloor);

/// <summary>
/// The plan of a board: its fields, locks, pipes, sprayers, the dirty object's place, its lists of prices,
/// experience and rewards, and its colours. <see cref="BoardBuilder"/> makes a template of it. Board units:
/// +X right, +Z up the screen (away from the camera), the storage nearest the player.
/// </summary>
public sealed class BoardLayout
{
    public required string Name { get; init; }
    public required BoardTheme Theme { get; init; }

    public int MergeColumns { get; init; } = 6;
    public int MergeRows { get; init; } = 2;
    public float MergeSpacing { get; init; } = 0.96f;
    /// <summary>The storage row nearest the place field; the others lie towards the camera.</summary>
    public float MergeTopZ { get; init; } = -3.35f;

    public int PlaceColumns { get; init; } = 5;
    public int PlaceRows { get; init; } = 4;
    public float PlaceSpacing { get; init; } = 1f;
    public float PlaceTopZ { get; init; } = 1.2f;
    /// <summary>Slots of the grid that the field leaves out (a shaped field); none by default.</summary>
    public Cell[] Missing { get; init; } = Array.Empty<Cell>();

    public required LockPlan[] Locks { get; init; }
    public required PipePlan[] Pipes { get; init; }
    /// <summary>The main pipe from its first point by the inlets to its end at the sprayers, in board units.</summary>
    public required Vector3[] PipePath { get; init; }
    public required SprayerPlan[] Sprayers { get; init; }

    /// <summary>Where the dirty object stands, and how large the wash bay (object and sprayers) is drawn.</summary>
    public Vector3 CleanablePosition { get; init; } = new(0f, 0f, 5.2f);
    public float BayScale { get; init; } = 1.4f;

    public required int[] BuyButtonPrices { get; init; }
    /// <summary>Entry n is read while the player is at experience level n, which starts at 1.</summary>
    public required int[] XpPerLevel { get; init; }
    public required int[] RewardPerXPLevel { get; init; }

    /// <summary>Flow that opens the fans to their widest; the fans open faster on a board with a lower value.</summary>
    public float MaxButtonValue { get; init; } = 100f;

    public bool IsMissing(int row, int column)
    {
        foreach (var c in Missing)
            if (c.Row == row && c.Column == column) return true;
        return false;
    }

    /// <summary>The centre of a place-field slot in board units.</summary>
    public Vector3 PlacePosition(int row, int column) =>
        new((column - (PlaceColumns - 1) * 0.5f) * PlaceSpacing, 0f, PlaceTopZ - row * PlaceSpacing);

    /// <summary>The centre of a storage slot in board units (row 0 nearest the place field).</summary>
    public Vector3 MergePosition(int row, int column) =>
        new((column - (MergeColumns - 1) * 0.5f) * MergeSpacing, 0f, MergeTopZ - row * MergeSpacing);

    /// <summary>A sprayer's foot in board units.</summary>
    public Vector3 SprayerPosition(SprayerPlan plan) => CleanablePosition + plan.Offset * BayScale;

    /// <summary>
    /// Points around everything a player must see and reach, in board units: both fields with the buttons
    /// standing on them, the source pipes with their signs, the sprayers from foot to nozzle with their signs,
    /// and the wash bay with the dirty object on it. The board camera keeps them all in the HUD's free area.
    /// </summary>
    public Vector3[] ViewPoints()
    {
        var points = new List<Vector3>();
        var placeHalf = PlaceSpacing * 0.5f;
        Box(points, PlacePosition(0, 0) + new Vector3(-placeHalf, 0f, placeHalf),
            PlacePosition(PlaceRows - 1, PlaceColumns - 1) + new Vector3(placeHalf, 0.6f, -placeHalf));
        var mergeHalf = MergeSpacing * 0.5f;
        Box(points, MergePosition(0, 0) + new Vector3(-mergeHalf, 0f, mergeHalf),
            MergePosition(MergeRows - 1, MergeColumns - 1) + new Vector3(mergeHalf, 0.6f, -mergeHalf));
        foreach (var pipe in Pipes)
        {
            var at = WaterFixtures.PipePosition(this, pipe);
            Box(points, at - new Vector3(0.5f, 0f, 0.5f), at + new Vector3(0.5f, 1.3f, 0.5f));
        }
        foreach (var sprayer in Sprayers)
        {
            var foot = SprayerPosition(sprayer);
            Box(points, foot - new Vector3(0.7f, 0f, 0.7f), foot + new Vector3(0.7f, MathF.Max(sprayer.Height * BayScale + 0.3f, 1.9f), 0.7f));
        }
        // The turntable, and the tallest object it carries.
        var bay = 2f * BayScale;
        Box(points, CleanablePosition - new Vector3(bay, 0f, bay), CleanablePosition + new Vector3(bay, 2.2f * BayScale, bay));
        return points.ToArray();
    }

    private static void Box(List<Vector3> points, Vector3 a, Vector3 b)
    {
        var min = Vector3.Min(a, b);
        var max = Vector3.Max(a, b);
        for (var i = 0; i < 8; i++)
            points.Add(new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z));
    }

    /// <summary>Every slot of the given rows.</summary>
    public static Cell[] Rows(int columns, params int[] rows)
    {
        var cells = new List<Cell>();
        foreach (var r in rows)
            for (var c = 0; c < columns; c++) cells.Add(new Cell(r, c));
        return cells.ToArray();
    }

    /// <summary>Every slot of the given columns over rows <paramref name="firstRow"/> to <paramref name="lastRow"/>.</summary>
    public static Cell[] Columns(int firstRow, int lastRow, params int[] columns)
    {
        var cells = new List<Cell>();
        for (var r = firstRow; r <= lastRow; r++)
            foreach (var c in columns) cells.Add(new Cell(r, c));
        return cells.ToArray();
    }
}
