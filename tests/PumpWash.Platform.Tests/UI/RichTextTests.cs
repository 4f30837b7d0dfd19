using PumpWash.Platform.UI;

namespace PumpWash.Platform.Tests.UI;

public class RichTextTests
{
    // Runs written as T(text) for plain text and S(name) for a sprite, joined by '|'.
    [Theory]
    [InlineData("+1,500<sprite name=\"waterdrop\">", "T(+1,500)|S(waterdrop)")]
    [InlineData("<sprite name='coin'> 25", "S(coin)|T( 25)")]
    [InlineData("<SPRITE  Name = coin >x", "S(coin)|T(x)")]
    [InlineData("a<sprite name=\"x\"><sprite name=\"y\">b", "T(a)|S(x)|S(y)|T(b)")]
    [InlineData("Level 5", "T(Level 5)")]
    [InlineData("", "")]
    [InlineData("cost <sprite name=\"coin\"", "T(cost <sprite name=\"coin\")")]      // never closed
    [InlineData("<sprite name=\"\">", "T(<sprite name=\"\">)")]                        // empty name
    [InlineData("<sprite>", "T(<sprite>)")]                                            // no name
    [InlineData("<sprite name=\"coin>", "T(<sprite name=\"coin>)")]                    // quote never closed
    [InlineData("<spritename=\"coin\">", "T(<spritename=\"coin\">)")]                  // no space after the tag name
    [InlineData("<b>5</b> < 6 > 4", "T(<b>5</b> < 6 > 4)")]                             // other tags are text
    [InlineData("<<sprite name=\"coin\">>", "T(<)|S(coin)|T(>)")]
    public void Parse_ForText_GivesPlainRunsAndSpriteRuns(string text, string expected)
    {
        Assert.Equal(expected, Describe(RichText.Parse(text)));
    }

    [Fact]
    public void TextLabel_Runs_FollowTheTextAndAreKeptWhileItStaysTheSame()
    {
        var scene = TestWorld.NewScene();
        var label = scene.CreateObject("Label").AddComponent<TextLabel>();

        label.Text = "+5<sprite name=\"waterdrop\">";
        var first = label.Runs[0].Value;
        label.Text = "+" + 5 + "<sprite name=\"waterdrop\">";   // equal text, another string
        Assert.Same(first, label.Runs[0].Value);

        label.Text = "+6";
        Assert.Equal("T(+6)", Describe(label.Runs));
        label.Text = null!;
        Assert.Empty(label.Runs);
    }

    private static string Describe(IReadOnlyList<TextRun> runs)
    {
        var parts = new List<string>();
        foreach (var r in runs) parts.Add(r.IsSprite ? $"S({r.Value})" : $"T({r.Value})");
        return string.Join("|", parts);
    }
}
