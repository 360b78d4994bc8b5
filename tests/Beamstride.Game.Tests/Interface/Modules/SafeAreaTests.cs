/*
 * Checks how UISafeArea keeps a canvas's child inside the part of the screen that no notch or home
 * bar covers. The scene tests report a screen size and a safe rectangle, add canvases through
 * AddCanvas, start the scene and read the child's anchors as fractions of the screen. The canvases
 * of a scene share one SafeAreaWatch, which holds the last values seen and raises an event when
 * the size changes. A report made after the start is followed by a step before anything is read.
 * The last test does the same on the game's own canvas.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.UI;
using Beamstride.Game.Content.Interface;
using Beamstride.Game.Core;
using Beamstride.Game.UI.Modules;

namespace Beamstride.Game.Tests.Interface.Modules;

public sealed class SafeAreaTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Anchors are the rectangle's edges divided by the screen size, with y counted from the
    /// bottom. In the second case 102 / 2340 gives 0.0436 for the lower edge and (102 + 2136) /
    /// 2340 gives 0.9564 for the upper one.
    /// </summary>
    [Theory]
    // A notch at the top of a portrait phone.
    [InlineData(1080, 2340, 0, 0, 1080, 2200, 0f, 0f, 1f, 0.9402f)]
    // A notch above and a home bar below.
    [InlineData(1080, 2340, 0, 102, 1080, 2136, 0f, 0.0436f, 1f, 0.9564f)]
    // The same phone turned: the notch is now on the left, the rounded corner on the right.
    [InlineData(2340, 1080, 132, 0, 2076, 1080, 0.0564f, 0f, 0.9436f, 1f)]
    // The desktop: the whole screen is safe, so the child stays stretched over the canvas.
    [InlineData(720, 1280, 0, 0, 720, 1280, 0f, 0f, 1f, 1f)]
    public void The_child_is_anchored_to_the_safe_area_over_the_canvas_pixels(
        int width, int height, float x, float y, float w, float h, float minX, float minY, float maxX, float maxY)
    {
        var scene = new Scene();
        scene.Screen.Report(width, height, new Rect(x, y, w, h));

        var safeArea = AddCanvas(scene, "Canvas").SafeArea!;
        scene.Start();

        AssertAnchors(safeArea, new Vector2(minX, minY), new Vector2(maxX, maxY));
    }

    [Fact]
    public void A_safe_area_change_re_anchors_every_canvas_in_the_same_frame()
    {
        var scene = new Scene();
        // Without a rectangle the whole screen counts as safe, so the first anchors run from 0 to
        // 1.
        scene.Screen.Report(1080, 2340);
        var first = AddCanvas(scene, "Game").SafeArea!;
        var second = AddCanvas(scene, "Overlay").SafeArea!;
        scene.Start();
        scene.Step(Frame);
        AssertAnchors(first, Vector2.Zero, Vector2.One);

        // The size stays as it was, so only a comparison of the safe area itself can notice this
        // change.
        scene.Screen.Report(1080, 2340, new Rect(0, 0, 1080, 2200));
        scene.Step(Frame);

        AssertAnchors(first, Vector2.Zero, new Vector2(1f, 0.9402f));
        AssertAnchors(second, Vector2.Zero, new Vector2(1f, 0.9402f));
        Assert.Equal(new Rect(0, 0, 1080, 2200), SafeAreaWatch.Of(scene).lastSafeArea);
    }

    [Fact]
    public void Only_the_first_instance_watches_and_the_next_one_takes_over_when_it_goes()
    {
        var scene = new Scene();
        scene.Screen.Report(1080, 2340);
        var first = AddCanvas(scene, "First");
        var second = AddCanvas(scene, "Second");
        // A canvas without the child still joins the helpers list, with a null safeAreaTransform
        // that the watch has to cope with.
        var bare = AddCanvas(scene, "NoSafeArea", withSafeArea: false);
        scene.Start();
        var watch = SafeAreaWatch.Of(scene);
        var raised = 0;
        watch.OnResolutionOrOrientationChanged += () => raised++;
        Assert.Equal([first.Component, second.Component, bare.Component], watch.helpers);
        Assert.Null(bare.Component.safeAreaTransform);

        scene.Screen.Report(1170, 2532);
        scene.Step(Frame);
        Assert.Equal(1, raised);
        Assert.Equal(new Vector2(1170, 2532), watch.lastResolution);

        scene.Destroy(first.Component.GameObject);
        // The step comes before the next report, so the destroyed instance has left the list when
        // the second one has to notice the change.
        scene.Step(Frame);
        Assert.Equal([second.Component, bare.Component], watch.helpers);

        scene.Screen.Report(1080, 2340, new Rect(0, 0, 1080, 2200));
        scene.Step(Frame);

        Assert.Equal(2, raised);
        AssertAnchors(second.SafeArea!, Vector2.Zero, new Vector2(1f, 0.9402f));

        // The last one without a child still watches for the others' sake.
        scene.Destroy(second.Component.GameObject);
        scene.Step(Frame);
        scene.Screen.Report(1170, 2532);
        scene.Step(Frame);
        Assert.Equal(3, raised);
        // Errors inside components are counted by the scene and not thrown here, so this check is
        // what reveals them.
        Assert.Equal(0, scene.ExceptionCount);
    }

    /// <summary>
    /// The turn is the same in both cases. Only on a mobile platform is the new orientation
    /// recorded; elsewhere Portrait stays in place although the size is updated.
    /// </summary>
    [Theory]
    [InlineData(true, ScreenOrientation.Landscape)]
    [InlineData(false, ScreenOrientation.Portrait)]
    public void A_turn_that_swaps_width_and_height_raises_the_change_once(bool mobile, ScreenOrientation recorded)
    {
        var scene = new Scene();
        scene.Screen.Report(1080, 2340);
        AddCanvas(scene, "Canvas");
        var watch = SafeAreaWatch.Of(scene);
        watch.IsMobilePlatform = mobile;
        scene.Start();
        var raised = 0;
        watch.OnResolutionOrOrientationChanged += () => raised++;

        scene.Screen.Report(2340, 1080);
        scene.Step(Frame);
        // The second frame has no new report, so a watch that did not store the new size would
        // raise again here.
        scene.Step(Frame);

        Assert.Equal(1, raised);
        Assert.Equal(recorded, watch.lastOrientation);
        Assert.Equal(new Vector2(2340, 1080), watch.lastResolution);
    }

    [Fact]
    public void The_game_canvas_keeps_its_sections_inside_a_notched_screen_and_fills_a_whole_one()
    {
        var world = new InterfaceWorld();
        world.StartAndSettle();
        var safeArea = world.Find(GUIManager.SafeAreaObjName).GetComponent<RectTransform>()!;
        Assert.NotNull(world.Canvas.GetComponent<UISafeArea>());
        AssertAnchors(safeArea, Vector2.Zero, Vector2.One);
        Assert.Equal(Vector2.Zero, safeArea.SizeDelta);
        Assert.Equal(new Rect(0, 0, 720, 1280), safeArea.ScreenRect);

        // A phone reports its notch; the host's own report would put the whole screen back, so step the scene itself.
        world.Scene.Screen.Report(720, 1560, new Rect(0, 0, 720, 1466));
        world.Scene.Step(Frame);
        world.Scene.Step(Frame);

        var levels = world.Find(GUIManager.LevelsSectionObjName).GetComponent<RectTransform>()!;
        // The y axis points up from the bottom edge, so a top of 1466 on a screen 1560 high leaves
        // 94 pixels free for the notch.
        Assert.Equal(1466f, safeArea.ScreenRect.YMax, 1);
        Assert.True(levels.ScreenRect.YMax <= 1466f, "the levels section must sit below the notch");
    }

    private static CanvasUnderTest AddCanvas(Scene scene, string name, bool withSafeArea = true)
    {
        scene.MakeCurrent();
        var root = new GameObject(name, scene);
        root.AddComponent<Canvas>();
        RectTransform? child = null;
        if (withSafeArea)
        {
            var obj = new GameObject(UISafeArea.SafeAreaChildName, scene);
            obj.Transform.SetParent(root.Transform, false);
            child = obj.AddComponent<RectTransform>();
            child.StretchToParent();
        }

        // The component goes on last, when the child it looks for by name already hangs under the
        // root.
        return new CanvasUnderTest(root.AddComponent<UISafeArea>(), child);
    }

    /// <summary>
    /// Four decimals match the rounded fractions in the tests: 2200 / 2340 is 0.94017 and compares
    /// equal to 0.9402.
    /// </summary>
    private static void AssertAnchors(RectTransform rect, Vector2 min, Vector2 max)
    {
        Assert.Equal(min.X, rect.AnchorMin.X, 4);
        Assert.Equal(min.Y, rect.AnchorMin.Y, 4);
        Assert.Equal(max.X, rect.AnchorMax.X, 4);
        Assert.Equal(max.Y, rect.AnchorMax.Y, 4);
    }

    private sealed record CanvasUnderTest(UISafeArea Component, RectTransform? SafeArea);
}
