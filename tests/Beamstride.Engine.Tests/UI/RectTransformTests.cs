/*
 * Checks where UI boxes land, both in canvas units and in screen pixels. Each test builds elements
 * through UiFixture, runs a frame with Step so that layout sees the values, and then compares
 * CanvasRect or ScreenRect with numbers worked out by hand. The canvas is 720 wide in these
 * layouts, so a pixel value is the canvas value times screen width / 720. The later tests cover
 * the way back from a world position to an anchored one, and scaling about the pivot.
 */
using System.Numerics;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.UI;

namespace Beamstride.Engine.Tests.UI;

public class RectTransformTests
{
    // Screens: 720×1600 gives a 720×1600 canvas at scale 1; 360×640 gives 720×1280 at scale 0.5.
    public static TheoryData<int, int, string> Layouts()
    {
        var data = new TheoryData<int, int, string>();
        foreach (var (w, h) in new[] { (720, 1600), (360, 640) })
        {
            foreach (var name in new[] { "centre", "top left", "stretched with margin", "bottom bar", "right middle" })
            {
                data.Add(w, h, name);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Anchors_pivot_size_and_position_place_the_box(int screenWidth, int screenHeight, string layout)
    {
        // At 360×640 the scale is 0.5, so h is 640 / 0.5 = 1280 and the expected boxes below can
        // be written in canvas units for both screens.
        var ui = new UiFixture(screenWidth, screenHeight);
        var scale = screenWidth / 720f;
        var w = 720f;
        var h = screenHeight / scale;
        // Y grows upwards from the bottom-left corner. For "top left" the pivot is the box's top
        // edge, 30 below the canvas top, so its bottom is h - 30 - 80 = h - 110. With stretched
        // anchors the size is added to the anchored span, so -40 leaves 20 on each side.
        var (rect, expected) = layout switch
        {
            "centre" => (ui.Element(layout, size: new(100f, 50f)), new Rect((w / 2f) - 50f, (h / 2f) - 25f, 100f, 50f)),
            "top left" => (ui.Element(layout, anchorMin: new(0f, 1f), pivot: new(0f, 1f), size: new(200f, 80f), position: new(20f, -30f)),
                new Rect(20f, h - 110f, 200f, 80f)),
            "stretched with margin" => (ui.Element(layout, anchorMin: Vector2.Zero, anchorMax: Vector2.One, size: new(-40f, -40f)),
                new Rect(20f, 20f, w - 40f, h - 40f)),
            "bottom bar" => (ui.Element(layout, anchorMin: Vector2.Zero, anchorMax: new(1f, 0f), pivot: new(0.5f, 0f), size: new(0f, 120f), position: new(0f, 10f)),
                new Rect(0f, 10f, w, 120f)),
            _ => (ui.Element(layout, anchorMin: new(1f, 0.5f), pivot: new(1f, 0.5f), size: new(60f, 60f), position: new(-10f, 0f)),
                new Rect(w - 70f, (h / 2f) - 30f, 60f, 60f)),
        };
        ui.Step();

        Assert.Equal(new Vector2(w, h), ui.Canvas.Size);
        AssertRect(expected, rect.CanvasRect);
        AssertRect(new Rect(expected.X * scale, expected.Y * scale, expected.Width * scale, expected.Height * scale), rect.ScreenRect);
    }

    [Fact]
    public void A_stretched_element_follows_a_new_screen_size_and_its_children_follow_it()
    {
        var ui = new UiFixture(720, 1280);
        var panel = ui.Element("panel", anchorMin: new(0f, 0.5f), anchorMax: new(1f, 1f), size: Vector2.Zero);
        var badge = ui.Element("badge", panel.Transform, anchorMin: new(1f, 1f), pivot: new(1f, 1f), size: new(50f, 50f));
        ui.Step();
        // The panel spans y 640 to 1280 and the badge hangs from its top right corner: 720 - 50 =
        // 670 and 1280 - 50 = 1230.
        AssertRect(new Rect(670f, 1230f, 50f, 50f), badge.CanvasRect);

        ui.Scene.Screen.Report(720, 1600);
        ui.Step();

        AssertRect(new Rect(0f, 800f, 720f, 800f), panel.CanvasRect);
        AssertRect(new Rect(670f, 1550f, 50f, 50f), badge.CanvasRect);
    }

    [Fact]
    public void Moving_the_transform_moves_the_anchored_position_with_it()
    {
        var ui = new UiFixture(360, 640);
        var rect = ui.Element("coin", anchorMin: new(0f, 0f), size: new(40f, 40f), position: new(100f, 100f));
        ui.Step();
        // The world position of an element is its pivot in screen pixels (half size here).
        Assert.Equal(new Vector3(50f, 50f, 0f), rect.Transform.Position);

        // Pixels are divided by the scale of 0.5, giving (160, 40). The anchored position is read
        // before the next frame, and the step after it shows that layout keeps the moved value.
        rect.Transform.Position = new Vector3(80f, 20f, 0f);

        Assert.Equal(new Vector2(160f, 40f), rect.AnchoredPosition);
        ui.Step();
        Assert.Equal(new Vector3(80f, 20f, 0f), rect.Transform.Position);
        AssertRect(new Rect(140f, 20f, 40f, 40f), rect.CanvasRect);
    }

    [Fact]
    public void A_scaled_element_grows_about_its_pivot_on_screen()
    {
        var ui = new UiFixture();
        var rect = ui.Element("pulse", anchorMin: Vector2.Zero, pivot: new(0.5f, 0f), size: new(100f, 100f), position: new(200f, 300f));
        ui.Step();

        rect.Transform.LocalScale = new Vector3(2f, 2f, 1f);

        // The pivot is the middle of the bottom edge, at (200, 300). Doubling therefore spreads
        // the box 100 to either side and only upwards, leaving Y at 300.
        AssertRect(new Rect(100f, 300f, 200f, 200f), rect.ScreenRect);
    }

    private static void AssertRect(Rect expected, Rect actual)
    {
        // The hundredth of a unit of slack absorbs float rounding from the scale and anchor
        // arithmetic.
        var close = MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f &&
                    MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f;
        Assert.True(close, $"expected {expected}, got {actual}");
    }
}
