using System.Numerics;
using PumpWash.Board;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Scenes;

namespace PumpWash.Content.Boards;

/// <summary>
/// The garden board, where every game starts: storage at the bottom, the place field above it with its
/// two bottom rows locked, three source pipes along its top edge (the left one open, the others to buy)
/// and the wash bay on the lawn behind them.
/// </summary>
public static class FirstBoard
{
    public const string TemplateName = "FirstBoard";

    public static readonly BoardTheme Theme = new("Garden",
        Ground: Color.FromHex("#9ED58B"), GroundEdge: Color.FromHex("#6CB865"), MergeSlot: Color.FromHex("#FFF7E6"),
        PlaceSlot: Color.FromHex("#F1FAE8"), LockPlate: new Color(0.2f, 0.28f, 0.2f, 0.86f), Trim: Color.FromHex("#D9894A"),
        Sky: Color.FromHex("#BFE6F5"), WashFloor: Color.FromHex("#D4EEF6"));

    public static BoardLayout Layout() => new()
    {
        Name = TemplateName,
        Theme = Theme,
        Locks = new[]
        {
            new LockPlan(BoardLayout.Rows(5, 2), 300),
            new LockPlan(BoardLayout.Rows(5, 3), 2500),
        },
        // The middle columns belong to two pipes and take the better factor.
        Pipes = new[]
        {
            new PipePlan(new Cell(0, 0), PipeSide.Top, BoardLayout.Columns(0, 3, 0, 1), 1f, 0, true),
            new PipePlan(new Cell(0, 2), PipeSide.Top, BoardLayout.Columns(0, 3, 1, 2, 3), 1.5f, 600, false),
            new PipePlan(new Cell(0, 4), PipeSide.Top, BoardLayout.Columns(0, 3, 3, 4), 2f, 4000, false),
        },
        // Along the pumps from right to left, then round the corner to the left sprayer's foot.
        PipePath = new[]
        {
            new Vector3(2.6f, 0f, 2.68f), new Vector3(-2.7f, 0f, 2.68f), new Vector3(-3.25f, 0f, 3.1f), new Vector3(-3.22f, 0f, 3.8f),
        },
        Sprayers = WashBay.Sprayers(3000, 6, 12000, 10),
        BuyButtonPrices = BoardEconomy.BuyButtonPrices,
        XpPerLevel = BoardEconomy.XpPerLevel,
        RewardPerXPLevel = BoardEconomy.RewardPerXPLevel,
    };

    public static SceneTemplate Create() => Create(ButtonKinds.Create(), Cleanables.CleanableSet.Create());

    /// <summary>The board with the given button kinds (weakest first) and dirty objects.</summary>
    public static SceneTemplate Create(List<MergeButtonAsset> kinds, List<SceneTemplate> cleanables) =>
        BoardBuilder.Create(Layout(), kinds, cleanables);
}
