using System.Numerics;
using PumpWash.Board;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Scenes;

namespace PumpWash.Content.Boards;

/// <summary>
/// The harbour board: a wooden deck by the sea. Its three source pipes stand along the left edge of the
/// place field, one per row band, so the water enters from the side; the two right-hand columns are locked
/// in two blocks.
/// </summary>
public static class SecondBoard
{
    public const string TemplateName = "HarbourBoard";

    public static readonly BoardTheme Theme = new("Harbour",
        Ground: Color.FromHex("#C89F70"), GroundEdge: Color.FromHex("#4C8DB5"), MergeSlot: Color.FromHex("#FBF0DC"),
        PlaceSlot: Color.FromHex("#EEDCBE"), LockPlate: new Color(0.16f, 0.22f, 0.32f, 0.86f), Trim: Color.FromHex("#2E4D6B"),
        Sky: Color.FromHex("#FFD8B5"), WashFloor: Color.FromHex("#D6E8F1"));

    public static BoardLayout Layout() => new()
    {
        Name = TemplateName,
        Theme = Theme,
        Locks = new[]
        {
            new LockPlan(BoardLayout.Columns(0, 1, 3, 4), 250),
            new LockPlan(BoardLayout.Columns(2, 3, 3, 4), 1800),
        },
        Pipes = new[]
        {
            new PipePlan(new Cell(0, 0), PipeSide.Left, BoardLayout.Rows(5, 0), 1f, 0, true),
            new PipePlan(new Cell(1, 0), PipeSide.Left, BoardLayout.Rows(5, 1), 1.5f, 500, false),
            new PipePlan(new Cell(2, 0), PipeSide.Left, BoardLayout.Rows(5, 2, 3), 2f, 3500, false),
        },
        // Up the left edge past the three pumps, then round to the left sprayer's foot.
        PipePath = new[]
        {
            new Vector3(-3.55f, 0f, -1.3f), new Vector3(-3.55f, 0f, 2.3f), new Vector3(-3.6f, 0f, 3.2f), new Vector3(-3.22f, 0f, 3.8f),
        },
        Sprayers = WashBay.Sprayers(2800, 6, 11000, 10),
        BuyButtonPrices = BoardEconomy.BuyButtonPrices,
        XpPerLevel = BoardEconomy.XpPerLevel,
        RewardPerXPLevel = BoardEconomy.RewardPerXPLevel,
    };

    public static SceneTemplate Create(List<MergeButtonAsset> kinds, List<SceneTemplate> cleanables) =>
        BoardBuilder.Create(Layout(), kinds, cleanables);
}
