using System.Numerics;
using PumpWash.Navigation;

namespace PumpWash.Tests.Navigation;

public class FocusNeighboursTests
{
    //   A   B   C       H (up right, a HUD button)
    //   D   E   F
    //       G           (BUY, below the middle)
    private static readonly (string Name, Vector2 At)[] Layout =
    {
        ("A", new(100, 100)), ("B", new(200, 100)), ("C", new(300, 100)),
        ("D", new(100, 200)), ("E", new(200, 200)), ("F", new(300, 200)),
        ("G", new(200, 320)), ("H", new(420, 60)),
    };

    [Theory]
    [InlineData("E", "Up", "B")]
    [InlineData("E", "Down", "G")]
    [InlineData("E", "Left", "D")]
    [InlineData("E", "Right", "F")]
    [InlineData("A", "Up", "-")]       // nothing above the top row
    [InlineData("A", "Left", "-")]
    [InlineData("G", "Up", "E")]       // straight above beats nearer-looking diagonals
    [InlineData("G", "Left", "D")]     // the only place to the left, though higher
    [InlineData("C", "Right", "H")]
    [InlineData("F", "Up", "C")]       // H is further off the line than C
    [InlineData("C", "Up", "-")]       // H lies more beside C than above it
    [InlineData("H", "Down", "F")]
    public void Next_FromAPlaceInADirection_IsTheNearestPlaceAheadOrNone(string from, string direction, string expected)
    {
        var places = new List<FocusPlace>();
        foreach (var (name, at) in Layout) places.Add(new FocusPlace(FocusPlaceKind.Control, name, at, new Vector2(40, 40)));
        var step = direction switch
        {
            "Up" => -Vector2.UnitY,
            "Down" => Vector2.UnitY,
            "Left" => -Vector2.UnitX,
            _ => Vector2.UnitX,
        };

        var next = FocusNeighbours.Next(places, Array.FindIndex(Layout, p => p.Name == from), step);

        Assert.Equal(expected, next < 0 ? "-" : Layout[next].Name);
    }
}
