using System.Diagnostics;
using System.Globalization;
using Beamstride.Engine.Core;
using Beamstride.Game.Content;
using Beamstride.Game.Core;

namespace Beamstride.Bench.Shop;

/// <summary>
/// What the shop's catalogue costs: building the game scene (the catalogue is filled there, icons
/// left for later) and painting every item icon from its model, as the shop does when it opens.
/// </summary>
public sealed class ShopIconsBenchmark : IBenchmark
{
    public string Name => "shop-icons";

    public string Description => "game scene build, and painting all shop icons from their models (software rasteriser)";

    public void Run(string[] args)
    {
        var rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 5;
        var build = new List<double>();
        var paint = new List<double>();
        var icons = 0;
        for (var round = 0; round <= rounds; round++)
        {
            var scene = new Scene(new SceneOptions { Seed = 1 });
            var clock = Stopwatch.StartNew();
            GameScene.Build(scene);
            var built = clock.Elapsed.TotalMilliseconds;
            scene.Start();
            var shop = RootManager.Of(scene).shopManager;
            clock.Restart();
            shop.PrepareIcons();
            var painted = clock.Elapsed.TotalMilliseconds;
            icons = shop.availableHatItems.Length + shop.availableSkinItems.Length;

            // Round 0 warms the JIT up and is not counted.
            if (round > 0)
            {
                build.Add(built);
                paint.Add(painted);
            }
        }

        Console.WriteLine($"scene build (catalogue filled, no icons): median {Median(build):0.0} ms");
        Console.WriteLine($"all {icons} icons: median {Median(paint):0.0} ms, {Median(paint) / icons:0.0} ms an icon");
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }
}
