/*
 * Watches the floating messages of the real game scene through its main camera and checks where
 * they land on screen. StartedRun brings the game into a run, the tests call FloatingText, and
 * Watch steps the frames, turning labels and hearts into screen boxes that must not overlap. Boxes
 * are computed from text metrics, sprite sizes and the camera's axes, not from rendered pixels.
 * Labels and hearts are looked up anew in every frame, since messages come and go and everything
 * may move.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Hosting;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.UI;
using Beamstride.Game.Content.Components;
using Beamstride.Game.Core;
using Beamstride.Game.Tests.TestSupport;
using Beamstride.Game.UI;
using Beamstride.Game.UI.Effects;

namespace Beamstride.Game.Tests.Gameplay;

/// <summary>
/// The rising messages in the real game scene, as the run camera shows them: messages shown
/// together never lie on each other, none lies on the hero's hearts, and they keep their own rise.
/// </summary>
public sealed class FloatingTextStackTests
{
    private static readonly Vector2 ScreenMiddle = new(360f, 600f);

    // Each case is a set of messages as the game shows them together: text, colour, size, duration, delay.
    private static readonly Dictionary<string, (string Text, Color Color, int Size, float Duration, float Delay)[]> Sets = new()
    {
        ["boss coming"] = [("! DANGER !", Color.Red, 5, 1f, 0f), ("BOSS INCOMING!", Color.White, 4, 1f, 2.5f)],
        ["tutorial"] = [("ENEMIES GETTING STRONGER!", Color.Red, 4, 1f, 0f), ("UPGRADE YOUR POWER!", Color.White, 4, 1.5f, 1f)],
        ["keep upgrading"] = [("KEEP UPGRADING", Color.White, 4, 1f, 0f), ("NEED MORE POWERS!", Color.White, 4, 1f, 1f)],
        ["mini boss"] = [("DANGER!", Color.Red, 5, 1.25f, 0f), ("MINI BOSS INCOMING!", Color.White, 4, 1f, 1.5f)],
        // Everything at once: a mini boss called while the zone has no coins and a boss falls.
        ["pile-up"] =
        [
            ("DANGER!", Color.Red, 5, 1.25f, 0f), ("NOT ENOUGH MONEY!", Color.Red, 4, 1f, 0.5f),
            ("MINI BOSS INCOMING!", Color.White, 4, 1f, 1.5f), ("BOSS DEFEATED!", Color.Green, 4, 0.5f, 1.25f),
            ("KEEP UPGRADING", Color.White, 4, 1f, 0f),
        ],
    };

    /// <summary>
    /// Only the names go to the theory; the test looks the messages up in the table by name.
    /// </summary>
    public static TheoryData<string> SetNames() => new(Sets.Keys);

    [Fact]
    public void The_run_start_texts_neither_overlap_nor_cover_the_hearts()
    {
        var (host, scene) = StartedRun();
        // Watching begins right after the tap's frame, so the texts of the run start are caught
        // from their first appearance.
        var seen = Watch(host, scene, seconds: 3f);
        Assert.Contains("Defeat 100 Enemies", seen);
        Assert.Contains("TO WIN!", seen);
        Assert.Equal(0, scene.ExceptionCount);
    }

    [Theory]
    [MemberData(nameof(SetNames))]
    public void Messages_shown_together_neither_overlap_nor_cover_the_hearts(string set)
    {
        var (host, scene) = StartedRun();
        host.RunFrames(200); // the run start's texts are gone
        var gameplay = RootManager.Of(scene).gameplayManager;
        foreach (var (text, color, size, duration, delay) in Sets[set])
        {
            gameplay.FloatingText(text, color, size, duration, delay, 1f);
        }

        // Long enough for the latest message: BOSS INCOMING! has a 2.5 s delay, 0.3 s fade-in, 1 s
        // duration and 0.3 s fade-out, 4.1 s in all.
        var seen = Watch(host, scene, seconds: 4.5f);
        // Both sides are sorted because the seen texts come from an unordered set. Equality means
        // that each message was shown and that no other text, such as one from the run start, was
        // still visible.
        Assert.Equal(Sets[set].Select(s => s.Text).Order(), seen.Order());
        Assert.Equal(0, scene.ExceptionCount);
        // Once the messages have faded, the stacker must have let go of them.
        Assert.Empty(FloatingTextStacker.Of(scene).Shown);
    }

    [Fact]
    public void A_lone_message_still_rises_as_it_drifts()
    {
        var (host, scene) = StartedRun();
        host.RunFrames(200);
        RootManager.Of(scene).gameplayManager.FloatingText("KEEP UPGRADING", Color.White, 4, 1f, 0f, 1f);
        var label = Labels(scene).Single(l => l.Text == "KEEP UPGRADING");
        var camera = Camera.Main(scene)!;
        // 21 frames are 0.35 s, just past the 0.3 s fade-in with its quick first rise. The 54
        // frames further on end at 1.25 s, shortly before the drift finishes at 1.3 s, so the two
        // readings compare the slow drift alone.
        host.RunFrames(21);
        // Height is measured from the top of the hearts, so movement of the hero or camera across
        // the screen is not mistaken for the message rising.
        var early = camera.WorldToScreenPoint(label.Transform.Position).Y - HeroTop(scene, camera);
        host.RunFrames(54);
        var late = camera.WorldToScreenPoint(label.Transform.Position).Y - HeroTop(scene, camera);
        Assert.True(late > early + 5f, $"the message should drift up over the hero: {early:0.#} px, then {late:0.#} px above the hearts");
    }

    /// <summary>
    /// Waits for the menu before tapping, because a tap during its fade-in is ignored, and steps
    /// once so that the tap is handled. The state check stops a test early if the run did not
    /// start.
    /// </summary>
    private static (HeadlessHost Host, Scene Scene) StartedRun()
    {
        var (host, scene) = RealGame.Launch(seed: 7);
        Assert.True(host.RunUntil(RealGame.MenuReady, 200));
        host.Pointer.Tap(ScreenMiddle);
        host.Step();
        Assert.Equal(GameState.InGame, RootManager.Of(scene).gameplayManager.gameState);
        return (host, scene);
    }

    /// <summary>
    /// Messages hang under the player's movement object, so the search starts there; inactive ones
    /// are included.
    /// </summary>
    private static List<TextLabel> Labels(Scene scene) =>
        RootManager.Of(scene).gameplayManager.movement!.GetComponentsInChildren<TextLabel>(includeInactive: true);

    /// <summary>
    /// Steps frame by frame and checks every frame's picture: the boxes of messages at least half
    /// faded in, against each other and against the hearts. Returns the messages seen.
    /// </summary>
    private static HashSet<string> Watch(HeadlessHost host, Scene scene, float seconds)
    {
        var seen = new HashSet<string>();
        var camera = Camera.Main(scene)!;
        var frames = (int)(seconds * 60f);
        for (var f = 0; f < frames; f++)
        {
            host.Step();
            var hearts = HeartBoxes(scene, camera);
            // Without any hearts the overlap checks below would pass while testing nothing.
            Assert.NotEmpty(hearts);
            var shown = Labels(scene).Where(l => l.Color.A >= 0.5f).Select(l => (l.Text, Box: TextBox(l, camera))).ToList();
            for (var i = 0; i < shown.Count; i++)
            {
                seen.Add(shown[i].Text);
                foreach (var heart in hearts)
                {
                    Assert.False(Overlap(shown[i].Box, heart), $"frame {f}: '{shown[i].Text}' {shown[i].Box} lies on a heart {heart}");
                }

                // Starting after i compares each pair once and never a message with itself.
                for (var j = i + 1; j < shown.Count; j++)
                {
                    Assert.False(Overlap(shown[i].Box, shown[j].Box), $"frame {f}: '{shown[i].Text}' {shown[i].Box} lies on '{shown[j].Text}' {shown[j].Box}");
                }
            }
        }

        return seen;
    }

    // The screen box of a label's line: its width along the camera's right, its line's height along its up.
    private static Rect TextBox(TextLabel label, Camera camera)
    {
        var measurer = TextMetrics.For(label.Scene);
        // The vertical scale is applied to the width as well, which relies on labels being scaled
        // evenly.
        var scale = label.Transform.LossyScale.Y;
        var halfWidth = measurer.MeasureWidth(label.Text, label.FontSize, label.Bold) * scale * 0.5f;
        var halfHeight = measurer.LineHeight(label.FontSize) * scale * 0.5f;
        return ScreenBox(label.Transform.Position, halfWidth, halfHeight, camera);
    }

    private static List<Rect> HeartBoxes(Scene scene, Camera camera)
    {
        // Each child of the row counts as one heart and must carry a sprite renderer, whose size
        // gives the box.
        var row = RootManager.Of(scene).gameplayManager.movement!.GetComponentInChildren<HeartRow>()!;
        var boxes = new List<Rect>();
        for (var i = 0; i < row.Transform.ChildCount; i++)
        {
            var heart = row.Transform.GetChild(i);
            var sprite = heart.GameObject.GetComponent<SpriteRenderer>()!;
            var half = sprite.Size * 0.5f * heart.LossyScale.X;
            boxes.Add(ScreenBox(heart.Position, half.X, half.Y, camera));
        }

        return boxes;
    }

    /// <summary>
    /// Screen Y grows upwards, so the largest upper edge is the top of the hearts.
    /// </summary>
    private static float HeroTop(Scene scene, Camera camera) => HeartBoxes(scene, camera).Max(b => b.YMax);

    /// <summary>
    /// Projects two opposite corners, offset along the camera's own axes so that the box faces the
    /// viewer. The smaller coordinates become the origin whichever corner they come from: corners
    /// (300, 700) and (260, 720) give x 260, y 700, width 40, height 20.
    /// </summary>
    private static Rect ScreenBox(Vector3 centre, float halfWidth, float halfHeight, Camera camera)
    {
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        var a = camera.WorldToScreenPoint(centre - (right * halfWidth) - (up * halfHeight));
        var b = camera.WorldToScreenPoint(centre + (right * halfWidth) + (up * halfHeight));
        var (x0, y0) = (MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y));
        return new Rect(x0, y0, MathF.Max(a.X, b.X) - x0, MathF.Max(a.Y, b.Y) - y0);
    }

    /// <summary>
    /// The comparisons are strict, so boxes that merely touch do not overlap: spans 0 to 10 and 10
    /// to 20 fail at 10 &lt; 10.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
