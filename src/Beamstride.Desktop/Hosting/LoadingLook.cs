using Beamstride.Engine.Mathematics;

namespace Beamstride.Desktop.Hosting;

/// <summary>The colours and words of the loading screen; the game gives its own, these defaults match its look.</summary>
public sealed record LoadingLook
{
    public string Title { get; init; } = "Beamstride";

    public Color SkyTop { get; init; } = Color.FromHex("#5EC2FF");

    public Color SkyBottom { get; init; } = Color.FromHex("#BFEAFF");

    public Color TitleFill { get; init; } = Color.White;

    /// <summary>The dark cartoon rim round the title and the bar, as on the game's icons.</summary>
    public Color Rim { get; init; } = Color.FromHex("#26304A");

    public Color BarTrack { get; init; } = Color.FromHex("#34446B");

    public Color BarFill { get; init; } = Color.FromHex("#FFD23F");

    /// <summary>The soft highlight along the top of the bar's fill.</summary>
    public Color BarShine { get; init; } = Color.FromHex("#FFE98A");
}
