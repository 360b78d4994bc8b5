using Beamstride.Desktop.Audio;
using Beamstride.Engine.Audio;
using Beamstride.Engine.Core;
using Beamstride.Engine.Hosting;
using Beamstride.Game.Content;

namespace Beamstride.Desktop.Tests.Audio;

/// <summary>
/// A window builds the game on a worker into an output that holds its sounds until the device is
/// open: the device must then hear what it hears when the game is built straight onto it.
/// </summary>
public class HeldGameAudioTests
{
    [Fact]
    public async Task The_game_built_on_a_worker_into_a_held_output_plays_as_one_built_on_the_device()
    {
        var direct = await Play(held: false);
        var held = await Play(held: true);

        Assert.Contains(direct, c => c.Kind == AudioCallKind.Play && c.ClipName == "MainMenu" && c.Loop);
        Assert.Equal(direct, held);
    }

    private static async Task<List<AudioCall>> Play(bool held)
    {
        var device = new RecordingAudioOutput();
        var holding = new DeferredAudioOutput();
        var scene = new Scene(new SceneOptions { Seed = 3, AudioOutput = held ? holding : device });
        var host = new HeadlessHost(scene);
        if (held)
        {
            await Task.Run(() => GameScene.Build(scene));
            holding.Attach(device);
        }
        else
        {
            GameScene.Build(scene);
        }

        scene.Start();
        for (var frame = 0; frame < 120; frame++)
        {
            host.Step();
        }

        return [.. device.Calls];
    }
}
