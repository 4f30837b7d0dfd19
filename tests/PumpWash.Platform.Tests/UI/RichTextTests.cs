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
        var first = label.Runs[0].Chars;
        label.Text = "+" + 5 + "<sprite name=\"waterdrop\">";   // equal text, another string
        Assert.True(first.Equals(label.Runs[0].Chars)); // the same slice: not split again
        label.SetText("+5<sprite name=\"waterdrop\">");
        Assert.True(first.Equals(label.Runs[0].Chars));

        label.Text = "+6";
        Assert.Equal("T(+6)", Describe(label.Runs));
        label.Text = null!;
        Assert.Empty(label.Runs);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Label_SetText_ShowsTheCharactersUntilAStringReplacesThem(bool inWorld)
    {
        var scene = TestWorld.NewScene();
        var owner = scene.CreateObject("Label");
        ITextLabel label = inWorld ? owner.AddComponent<WorldLabel>() : owner.AddComponent<TextLabel>();

        label.SetText("1,234<sprite name=\"coin\"> left");
        Assert.Equal("T(1,234)|S(coin)|T( left)", Describe(label.Runs));
        // A shorter text rewrites the buffer in place; the runs follow it, not the old characters.
        label.SetText("12/40");
        Assert.Equal("T(12/40)", Describe(label.Runs));
        Assert.Equal("12/40", label.Text);

        label.Text = "Lv3";
        label.SetText("Lv3"); // the same characters: kept as they are
        Assert.Equal("Lv3", label.Text);
        label.SetText("Lv4");
        Assert.Equal("Lv4", label.Text);
        Assert.True(label.HasText);

        label.SetText("");
        Assert.Empty(label.Runs);
        Assert.False(label.HasText);
        Assert.Equal("", label.Text);
    }

    private static string Describe(IReadOnlyList<TextRun> runs)
    {
        var parts = new List<string>();
        foreach (var r in runs) parts.Add(r.IsSprite ? $"S({r.Value})" : $"T({r.Value})");
        return string.Join("|", parts);
    }
}
