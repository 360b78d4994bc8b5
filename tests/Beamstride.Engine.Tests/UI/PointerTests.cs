/*
 * Checks how pointer input finds a graphic and what buttons do with it. Raycast tests stack boxes
 * and ask which is on top; button tests press, move and release, then read a list of clicks to
 * which each button adds its name. Every test steps once after building, so that rectangles and
 * draw order exist before the first hit. The last test samples the pointer state from a
 * behaviour's Update, as game code would.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.UI;

namespace Beamstride.Engine.Tests.UI;

public class PointerTests
{
    /// <summary>
    /// Serves both as a canvas position and as a screen point, which works because the default
    /// fixture maps one unit to one pixel.
    /// </summary>
    private static readonly Vector2 Middle = new(360f, 640f);

    [Fact]
    public void The_hit_is_the_topmost_graphic_later_siblings_and_children_over_earlier()
    {
        var ui = new UiFixture();
        var back = ui.Box("back", Middle, new(400f, 400f));
        var front = ui.Box("front", Middle, new(200f, 200f));
        var badge = ui.Box("badge", new(50f, 50f), new(40f, 40f), parent: back.Transform);
        ui.Step();

        Assert.Same(front, ui.System.Raycast(Middle));
        // The badge is a child of back but lies outside front: it is on top of its parent.
        var badgeScreen = new Vector2(badge.RectTransform.ScreenRect.Center.X, badge.RectTransform.ScreenRect.Center.Y);
        Assert.Same(badge, ui.System.Raycast(badgeScreen));
        // 150 to the right is x 510, past front's edge at 460 but within back's at 560.
        Assert.Same(back, ui.System.Raycast(Middle + new Vector2(150f, 0f)));
        Assert.Null(ui.System.Raycast(new Vector2(10f, 10f)));

        var all = new List<Graphic>();
        // The list runs from the topmost down. The badge is missing because it does not cover this
        // point.
        ui.System.RaycastAll(Middle, all);
        Assert.Equal([front, back], all);
    }

    public static TheoryData<string> PassThrough => new() { "not a raycast target", "inactive", "disabled", "group does not block" };

    [Theory]
    [MemberData(nameof(PassThrough))]
    public void The_pointer_goes_through_what_cannot_be_hit(string why)
    {
        var ui = new UiFixture();
        var back = ui.Box("back", Middle, new(400f, 400f));
        var front = ui.Box("front", Middle, new(200f, 200f));
        // The strings are both the test data and the case labels. The blocking group is handled by
        // default, so a renamed string would end up there without an error.
        switch (why)
        {
            case "not a raycast target":
                front.RaycastTarget = false;
                break;
            case "inactive":
                front.GameObject.SetActive(false);
                break;
            case "disabled":
                front.Enabled = false;
                break;
            default:
                front.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                break;
        }

        ui.Step();

        Assert.Same(back, ui.System.Raycast(Middle));
    }

    [Fact]
    public void A_canvas_with_a_higher_sort_order_is_hit_first()
    {
        var ui = new UiFixture();
        var low = ui.Box("low", Middle, new(100f, 100f));
        var overlay = new GameObject("Overlay", ui.Scene).AddComponent<Canvas>();
        overlay.SortOrder = 5;
        var high = ui.Box("high", Middle, new(100f, 100f), parent: overlay.Transform);
        ui.Canvas.SortOrder = 1;
        ui.Step();

        Assert.Same(high, ui.System.Raycast(Middle));
        // Canvases are listed from the lowest sort order up, and hits are looked for from the
        // other end.
        Assert.Equal([ui.Canvas, overlay], ui.System.Canvases);

        // Now below the other canvas's 1, so after a step the same point hits the lower box.
        overlay.SortOrder = 0;
        ui.Step();
        Assert.Same(low, ui.System.Raycast(Middle));
    }

    [Fact]
    public void A_button_clicks_on_release_over_it_and_not_when_released_elsewhere()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        ui.Button("play", Middle, new(200f, 100f), clicks);
        ui.Step();

        ui.Press(Middle);
        Assert.Empty(clicks);
        // The pointer may move during a press: 50 across and 10 up is still inside the 200 by 100
        // button, so the release clicks.
        ui.MoveTo(Middle + new Vector2(50f, 10f));
        ui.Release(Middle + new Vector2(50f, 10f));
        Assert.Equal(["play"], clicks);

        ui.Press(Middle);
        ui.MoveTo(new Vector2(20f, 20f));
        ui.Release(new Vector2(20f, 20f));
        Assert.Equal(["play"], clicks);

        // Pressed off the button and released on it: no click either.
        ui.Press(new Vector2(20f, 20f));
        ui.MoveTo(Middle);
        ui.Release(Middle);
        Assert.Equal(["play"], clicks);
    }

    [Fact]
    public void A_tap_within_one_frame_clicks_and_a_release_and_new_press_in_one_frame_are_both_seen()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        ui.Button("left", new(200f, 640f), new(100f, 100f), clicks);
        ui.Button("right", new(520f, 640f), new(100f, 100f), clicks);
        ui.Step();

        ui.Tap(new(200f, 640f));
        Assert.Equal(["left"], clicks);

        // A quick second tap: the old press ends and a new one starts between two frames.
        ui.Press(new(520f, 640f));
        // Both events are queued before a single step, so one frame has to end the old press and
        // begin the new one. The old press clicks at once; the new one is still held and clicks on
        // the later release, which makes two.
        ui.Scene.Input.QueuePointerRelease(new(520f, 640f));
        ui.Scene.Input.QueuePointerPress(new(520f, 640f));
        ui.Step();
        Assert.Equal(["left", "right"], clicks);
        ui.Release(new(520f, 640f));
        Assert.Equal(["left", "right", "right"], clicks);
    }

    [Fact]
    public void A_pressed_button_is_tinted_until_released()
    {
        var ui = new UiFixture();
        var button = ui.Button("shop", Middle, new(100f, 100f));
        var image = button.GetComponent<Image>()!;
        button.PressedColor = new(0.5f, 0.5f, 0.5f);
        ui.Step();

        ui.Press(Middle);
        Assert.True(button.IsPressed);
        // The tint goes only into the drawn colour; Color keeps 1, so there is nothing to restore
        // on release.
        Assert.Equal(0.5f, image.DrawColor.R, 1e-5f);
        Assert.Equal(1f, image.Color.R);

        // Releasing off the button clears the pressed state as well.
        ui.Release(new(10f, 10f));
        Assert.False(button.IsPressed);
        Assert.Equal(1f, image.DrawColor.R);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_button_that_is_not_interactable_ignores_clicks_but_still_covers_what_is_below(bool buttonFlag, bool groupFlag)
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        ui.Button("below", Middle, new(300f, 300f), clicks);
        var button = ui.Button("locked", Middle, new(100f, 100f), clicks);
        button.Interactable = buttonFlag;
        // In each data row one flag is true and the other false, so either of them alone is enough
        // to lock the button. IsInteractable combines the two.
        button.GameObject.AddComponent<CanvasGroup>().Interactable = groupFlag;
        ui.Step();

        ui.Tap(Middle);

        // The list is shared with the button below, so an empty list also shows that the tap did
        // not fall through.
        Assert.Empty(clicks);
        Assert.False(button.IsInteractable());
    }

    [Fact]
    public void A_faulty_listener_is_reported_and_the_others_still_run()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        var button = ui.Button("ok", Middle, new(100f, 100f), clicks);
        // Added between two working listeners. Since "after" is still recorded, the exception does
        // not stop the call list, and the scene counts it once.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => clicks.Add("after"));
        ui.Step();

        ui.Tap(Middle);

        Assert.Equal(["ok", "after"], clicks);
        Assert.Equal(1, ui.Scene.ExceptionCount);
    }

    [Fact]
    public void Game_code_can_tell_whether_the_pointer_and_the_press_are_on_the_interface()
    {
        var ui = new UiFixture();
        ui.Button("pause", new(600f, 1200f), new(100f, 100f));
        var seen = new List<(bool Over, bool Press)>();
        var probe = new GameObject("steering", ui.Scene).AddComponent<Probe>();
        probe.onUpdate = _ => seen.Add((ui.System.IsPointerOverUi, ui.System.PressStartedOnUi));
        ui.Step();
        // Drops the sample taken during set-up, leaving one for each of the four input calls that
        // follow.
        seen.Clear();

        ui.Press(new(600f, 1200f));
        ui.MoveTo(new(300f, 300f));
        ui.Release(new(300f, 300f));
        ui.Press(new(300f, 300f));

        // The second flag belongs to where the press began: it stays true after the pointer leaves
        // the button and through the release frame, and turns false only when a new press starts
        // off the interface.
        Assert.Equal([(true, true), (false, true), (false, true), (false, false)], seen);
    }

    private sealed class Probe : Behaviour
    {
        /// <summary>
        /// Called once per frame with the probe itself; while it is null, Update does nothing.
        /// </summary>
        public Action<Probe>? onUpdate;

        protected override void Update() => onUpdate?.Invoke(this);
    }
}
