/*
 * Checks how FontLocator finds a usable font file. Faces come from ParseFontconfigList, which
 * reads tab-separated text, or from ScanFolders, which goes by file names. Score ranks a face by
 * family, style and file, with int.MinValue meaning refused, and Choose returns the best face or
 * null. The tests use made-up listings and paths, so no installed font is needed.
 */
using Beamstride.Desktop.Text;

namespace Beamstride.Desktop.Tests.Text;

public class FontLocatorTests
{
    /// <summary>
    /// Fields are family, style and file path. Seven lines are well formed; the one without tabs
    /// and the blank one must be dropped.
    /// </summary>
    private const string Listing =
        "DejaVu Sans\tBook\t/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf\n" +
        "DejaVu Sans\tBold\t/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf\n" +
        "DejaVu Sans\tBold Oblique\t/usr/share/fonts/truetype/dejavu/DejaVuSans-BoldOblique.ttf\n" +
        "DejaVu Sans Mono\tBold\t/usr/share/fonts/truetype/dejavu/DejaVuSansMono-Bold.ttf\n" +
        "DejaVu Serif\tBold\t/usr/share/fonts/truetype/dejavu/DejaVuSerif-Bold.ttf\n" +
        "Nimbus Sans\tBold\t/usr/share/fonts/opentype/urw-base35/NimbusSans-Bold.otf\n" +
        "Nimbus Sans\tBold\t/usr/share/fonts/X11/Type1/NimbusSans-Bold.pfb\n" +
        "broken line without tabs\n" +
        "\n";

    [Fact]
    public void Reads_fontconfig_listings_and_skips_broken_lines()
    {
        var faces = FontLocator.ParseFontconfigList(Listing);
        Assert.Equal(7, faces.Count);
        // Faces keep the order of the listing, so the second line is at index 1.
        Assert.Equal(new FontFace("DejaVu Sans", "Bold", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf"), faces[1]);
    }

    [Fact]
    public void Picks_the_upright_bold_sans_truetype_face()
    {
        var best = FontLocator.Choose(FontLocator.ParseFontconfigList(Listing));
        Assert.Equal("/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", best?.File);
    }

    [Fact]
    public void Prefers_a_rounded_family_when_one_is_installed()
    {
        // The rounded family is added last and still wins, so it is chosen by rank and not by
        // being first.
        var faces = FontLocator.ParseFontconfigList(Listing + "Quicksand\tBold\t/usr/share/fonts/truetype/quicksand/Quicksand-Bold.ttf\n");
        Assert.Equal("Quicksand", FontLocator.Choose(faces)?.Family);
    }

    [Theory]
    [InlineData("Nimbus Sans", "Bold", "/f/NimbusSans-Bold.otf")] // CFF outlines: Raylib cannot read them
    [InlineData("Noto Sans CJK", "Bold", "/f/NotoSansCJK-Bold.ttc")] // a collection
    [InlineData("Nimbus Sans", "Bold", "/f/NimbusSans-Bold.pfb")]
    [InlineData("DejaVu Sans Mono", "Bold", "/f/DejaVuSansMono-Bold.ttf")]
    [InlineData("DejaVu Math TeX Gyre", "Regular", "/f/DejaVuMathTeXGyre.ttf")]
    public void Faces_the_game_cannot_or_should_not_use_are_refused(string family, string style, string file)
    {
        Assert.Equal(int.MinValue, FontLocator.Score(new FontFace(family, style, file)));
        // A refused face is not used even as the only candidate; the result is null, not the least
        // bad face.
        Assert.Null(FontLocator.Choose([new FontFace(family, style, file)]));
    }

    [Theory]
    [InlineData("Bold", "Book")]
    [InlineData("Bold", "Bold Oblique")]
    [InlineData("Book", "ExtraLight")]
    [InlineData("Bold", "Condensed Bold")]
    public void Style_ranks_within_a_family(string better, string worse)
    {
        // The two faces share a family and file type, so the style alone should decide; the paths
        // need not exist.
        Assert.True(FontLocator.Score(new FontFace("DejaVu Sans", better, "/f/a.ttf")) > FontLocator.Score(new FontFace("DejaVu Sans", worse, "/f/b.ttf")));
    }

    [Fact]
    public void Without_fontconfig_file_names_are_enough()
    {
        var folder = Directory.CreateTempSubdirectory("fonts");
        try
        {
            Directory.CreateDirectory(Path.Combine(folder.FullName, "dejavu"));
            foreach (var name in new[] { "dejavu/DejaVuSans.ttf", "dejavu/DejaVuSans-Bold.ttf", "dejavu/DejaVuSerif-Bold.ttf", "readme.txt" })
            {
                // The content is plain text, which shows that the scan judges by name and does not
                // open the files as fonts.
                File.WriteAllText(Path.Combine(folder.FullName, name), "not a font");
            }

            // The missing folder must be passed over without an exception. ToList finishes the
            // scan here, while the temporary folder still exists.
            var faces = FontLocator.ScanFolders([folder.FullName, "/no/such/folder"]).ToList();
            Assert.Equal(3, faces.Count);
            // The file name is split at its dash: DejaVuSans-Bold.ttf gives the family DejaVuSans
            // and the style Bold.
            Assert.Contains(faces, f => f.Family == "DejaVuSans" && f.Style == "Bold");
            // The serif bold is a candidate too, so the sans must be recognised from its file
            // name.
            Assert.EndsWith("DejaVuSans-Bold.ttf", FontLocator.Choose(faces)?.File);
        }
        finally
        {
            // Deletes the folder with its contents even when an assertion above fails.
            folder.Delete(true);
        }
    }
}
