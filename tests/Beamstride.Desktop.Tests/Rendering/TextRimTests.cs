using Beamstride.Desktop.Rendering;
using Beamstride.Desktop.Text;

namespace Beamstride.Desktop.Tests.Rendering;

public class TextRimTests
{
    [Theory]
    [InlineData(3f, 0f, 3f)] // fits: as asked
    [InlineData(3f, 1.1f, 3f)] // fits with bold letters too
    [InlineData(5.4f, 1.1f, 3.4f)] // a size-4 message's rim: cut to what the field holds
    [InlineData(20f, 0f, 4.5f)]
    [InlineData(0f, 1.1f, 0f)] // none asked, none drawn
    [InlineData(-1f, 0f, 0f)]
    public void A_rim_never_reaches_the_end_of_the_field(float requested, float weight, float expected)
    {
        var rim = TextDrawer.RimWidth(requested, weight);
        Assert.Equal(expected, rim, 3);
        Assert.True(rim + weight <= FontAtlas.DistanceFieldSpread - TextDrawer.RimHeadroom + 1e-4f);
    }

    [Theory]
    [InlineData(' ', true)]
    [InlineData(0xA0, true)] // no-break space
    [InlineData(0x2003, true)] // em space
    [InlineData('\t', true)]
    [InlineData('A', false)]
    [InlineData('!', false)]
    [InlineData('.', false)]
    [InlineData(0x2665, false)] // a heart has ink
    public void Blank_characters_get_no_quad(int codepoint, bool blank)
    {
        Assert.Equal(blank, TextDrawer.IsBlank(codepoint));
    }
}
