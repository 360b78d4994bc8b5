/*
 * Feeds marked-up strings to RichText.Parse and compares the styled runs with a compact text form,
 * one entry per run joined by "||". Unknown tags, bad values and stray angle brackets are expected
 * to stay in the text, while unmatched closing tags vanish. The last test parses twice into one
 * RichTextResult to show that nothing carries over.
 */
using Beamstride.Engine.UI;

namespace Beamstride.Engine.Tests.UI;

public class RichTextTests
{
    // Each run written as text:size:colour:bold, with "-" for the label's own colour.
    [Theory]
    [InlineData("plain", "plain:36:-:n")]
    [InlineData("<size=50>Big</size> small", "Big:50:-:n|| small:36:-:n")]
    [InlineData("<color=#FF0000>red <size=150%>big red</size></color> plain", "red :36:FF0000FF:n||big red:54:FF0000FF:n|| plain:36:-:n")]
    [InlineData("<size=+10>a<size=-4>b</size>c</size>d", "a:46:-:n||b:42:-:n||c:46:-:n||d:36:-:n")]
    [InlineData("<color=yellow>gold</color> <color=#00FF0080>half</color>", "gold:36:FFFF00FF:n|| :36:-:n||half:36:00FF0080:n")]
    [InlineData("<b>bold <color=orange>to the end", "bold :36:-:b||to the end:36:FFA500FF:b")]
    [InlineData("<b><size=20>x</b>y</size>z", "x:20:-:b||y:20:-:n||z:36:-:n")]
    [InlineData("a <i>b</i> <wave=2>c", "a <i>b</i> <wave=2>c:36:-:n")]
    [InlineData("<size=huge>x <color=nocolour>y", "<size=huge>x <color=nocolour>y:36:-:n")]
    [InlineData("3 < 4 > 2 <", "3 < 4 > 2 <:36:-:n")]
    [InlineData("x</size></color></b>y", "xy:36:-:n")]
    [InlineData("<SIZE = 40>Loud</Size>", "Loud:40:-:n")]
    [InlineData("<size=60></size>", "")]
    public void Tags_become_styled_runs(string text, string expected)
    {
        // Sizes are measured against 36 or the enclosing size: 150% gives 54, +10 gives 46, and -4
        // inside that gives 42.
        var parsed = RichText.Parse(text, 36f);

        var runs = parsed.Runs.Select(r =>
        {
            // A null colour means the run has none of its own and is written as "-"; otherwise it
            // becomes RRGGBBAA.
            var colour = r.Color is { } c ? $"{c.ToBytes().R:X2}{c.ToBytes().G:X2}{c.ToBytes().B:X2}{c.ToBytes().A:X2}" : "-";
            return $"{parsed.PlainText.Substring(r.Start, r.Length)}:{r.Size:0.##}:{colour}:{(r.Bold ? "b" : "n")}";
        });
        Assert.Equal(expected, string.Join("||", runs));
        // Joining the runs must rebuild the whole plain text, so they leave no gap and do not
        // overlap.
        Assert.Equal(string.Concat(parsed.Runs.Select(r => parsed.PlainText.Substring(r.Start, r.Length))), parsed.PlainText);
    }

    [Fact]
    public void Parsing_into_a_result_reuses_it()
    {
        var result = new RichTextResult();
        RichText.Parse("<size=10>one</size> two", 20f, false, result);
        // The base size and boldness come from this second call, so the single run is 20 and bold.
        RichText.Parse("three", 20f, true, result);

        Assert.Equal("three", result.PlainText);
        Assert.Equal([new TextRun(0, 5, 20f, null, true)], result.Runs);
    }
}
