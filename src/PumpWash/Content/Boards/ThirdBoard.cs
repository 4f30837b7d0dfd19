using System.Numerics;
using PumpWash.Board;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Scenes;

namespace PumpWash.Content.Boards;

/// <summary>
/// The workshop board: a concrete floor with safety-orange trim. Its place field has its two bottom
/// corners cut away; two source pipes feed the top row and the strongest one enters from the right side
/// behind the first lock, which covers the whole third row.
/// </summary>
public static class ThirdBoard
{
    public const string TemplateName = "WorkshopBoard";

    public static readonly BoardTheme Theme = new("Workshop",
        Ground: Color.FromHex("#B9C6CF"), GroundEdge: Color.FromHex("#7D8E9B"), MergeSlot: Color.FromHex("#FFFFFF"),
        PlaceSlot: Color.FromHex("#E3EBF0"), LockPlate: new Color(0.2f, 0.21f, 0.25f, 0.86f), Trim: Color.FromHex("#F29A2E"),
        Sky: Color.FromHex("#DCE8EF"), WashFloor: Color.FromHex("#E8F3F8"));

    public static BoardLayout Layout() => new()
    {
        Name = TemplateName,
        Theme = Theme,
        Missing = new[] { new Cell(3, 0), new Cell(3, 4) },
        Locks = new[]
        {
            new LockPlan(BoardLayout.Rows(5, 2), 250),
            new LockPlan(BoardLayout.Columns(3, 3, 1, 2, 3), 1600),
        },
        Pipes = new[]
        {
            new PipePlan(new Cell(0, 1), PipeSide.Top, BoardLayout.Columns(0, 3, 0, 1, 2), 1f, 0, true),
            new PipePlan(new Cell(0, 3), PipeSide.Top, BoardLayout.Columns(0, 1, 2, 3, 4), 1.5f, 450, false),
            new PipePlan(new Cell(2, 4), PipeSide.Right, BoardLayout.Columns(2, 3, 3, 4), 2f, 3200, false),
        },
        // Up the right edge from the side pump, along the top pumps and round to the left sprayer's foot.
        PipePath = new[]
        {
            new Vector3(3.55f, 0f, -0.8f), new Vector3(3.55f, 0f, 2.2f), new Vector3(3.1f, 0f, 2.68f), new Vector3(-2.9f, 0f, 2.68f),
            new Vector3(-3.4f, 0f, 3.1f), new Vector3(-3.22f, 0f, 3.8f),
        },
        Sprayers = WashBay.Sprayers(3200, 6, 13000, 10),
        BuyButtonPrices = BoardEconomy.BuyButtonPrices,
        XpPerLevel = BoardEconomy.XpPerLevel,
        RewardPerXPLevel = BoardEconomy.RewardPerXPLevel,
    };

    public static SceneTemplate Create(List<MergeButtonAsset> kinds, List<SceneTemplate> cleanables) =>
        BoardBuilder.Create(Layout(), kinds, cleanables);
}
