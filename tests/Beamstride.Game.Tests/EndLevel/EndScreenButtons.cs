using Beamstride.Engine.Core;
using Beamstride.Engine.Hosting;
using Beamstride.Engine.UI;
using Beamstride.Game.UI;

namespace Beamstride.Game.Tests.EndLevel;

/// <summary>Finds the end screen's buttons as a player sees them, and presses them through the real pointer.</summary>
internal static class EndScreenButtons
{
    /// <summary>The interstitial button of the layout on show (win, loss or full item).</summary>
    public static Button ShownInterstitial(EndLevelUIController screen) =>
        screen.interstitialGroupButtons.FirstOrDefault(b => b.Exists() && b.GameObject.ActiveInHierarchy)
        ?? throw new InvalidOperationException("the end screen shows no interstitial button");

    /// <summary>Waits for the footer to finish growing in, then taps the interstitial button on show where it is drawn.</summary>
    public static void TapInterstitial(HeadlessHost host, Scene scene)
    {
        var screen = scene.FindObjectOfType<EndLevelUIController>()!;
        Assert.True(host.RunUntil(_ => screen.footerParent!.LocalScale.X >= 0.999f, 300));
        var button = ShownInterstitial(screen);
        host.Pointer.Tap(button.GetComponent<RectTransform>()!.ScreenRect.Center);
    }
}
