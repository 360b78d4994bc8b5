/*
 * Drives sliders, text fields and grid layouts through simulated input and checks the resulting
 * values, events and rectangles. Each test builds its controls with UiFixture and steps once so
 * that layout is in place, then sends pointer or key input or reads the cells. Expected numbers
 * follow from the track and panel geometry, so changing a size or position here means working them
 * out again.
 */
using System.Numerics;
using Beamstride.Engine.Input;
using Beamstride.Engine.UI;

namespace Beamstride.Engine.Tests.UI;

public class ControlTests
{
    // A 400-wide track centred on the canvas: x 160..560 in canvas units (and pixels at 720 wide).
    private static (UiFixture Ui, Slider Slider, RectTransform Fill, RectTransform Handle) MakeSlider()
    {
        var ui = new UiFixture();
        var track = ui.Element("track", anchorMin: Vector2.Zero, size: new(400f, 40f), position: new(360f, 640f));
        track.GameObject.AddComponent<Image>();
        var slider = track.GameObject.AddComponent<Slider>();
        // With zero size the fill matches its anchor rectangle exactly, so the slider shows its
        // value by moving AnchorMax.X alone. The handle is moved by its anchors too and stays 20
        // wide.
        var fill = ui.Element("fill", track.Transform, anchorMin: Vector2.Zero, anchorMax: Vector2.One, size: Vector2.Zero);
        var handle = ui.Element("handle", track.Transform, anchorMin: new(0f, 0f), anchorMax: new(0f, 1f), size: new(20f, 0f));
        slider.FillRect = fill;
        slider.HandleRect = handle;
        // Raising the minimum to 1 also brings the value to 1, which the test of the
        // non-interactable slider relies on.
        slider.MinValue = 1f;
        slider.MaxValue = 5f;
        ui.Step();
        return (ui, slider, fill, handle);
    }

    [Fact]
    public void Dragging_a_slider_sets_its_value_clamped_to_the_range()
    {
        var (ui, slider, fill, handle) = MakeSlider();
        var heard = new List<float>();
        slider.OnValueChanged.AddListener(heard.Add);

        // The press is 100 units along the 400-wide track: a quarter of the range 1 to 5, so 2. At
        // x 460 the share is 0.75 and the value 4.
        ui.Press(new(260f, 640f));
        Assert.Equal(2f, slider.Value, 1e-4f);

        ui.MoveTo(new(460f, 660f));
        Assert.Equal(4f, slider.Value, 1e-4f);
        Assert.Equal(0.75f, fill.AnchorMax.X, 1e-4f);
        Assert.Equal(0.75f, handle.AnchorMin.X, 1e-4f);

        // Past the end of the track, and off it vertically: still the drag, clamped.
        ui.MoveTo(new(700f, 100f));
        Assert.Equal(5f, slider.Value);
        ui.Release(new(700f, 100f));
        // The pointer goes to the left end after the release. A drag that was still alive would
        // set the value to 1.
        ui.MoveTo(new(160f, 640f));
        Assert.Equal(5f, slider.Value);

        // One event per change: neither the release nor the later move adds another. Rounding
        // removes float noise from the position arithmetic.
        Assert.Equal([2f, 4f, 5f], heard.Select(v => MathF.Round(v, 3)));
        ui.Step();
        Assert.Equal(new Vector2(560f, 640f).X, handle.ScreenRect.Center.X, 0.01f);
    }

    [Theory]
    [InlineData(-3f, false, 1f)]
    [InlineData(9f, false, 5f)]
    [InlineData(2.6f, false, 2.6f)]
    [InlineData(2.6f, true, 3f)]
    public void Setting_a_slider_value_clamps_and_rounds(float set, bool whole, float expected)
    {
        var (_, slider, _, _) = MakeSlider();
        // Set before the value, because rounding is applied on assignment: 2.6 becomes 3.
        slider.WholeNumbers = whole;

        slider.Value = set;

        Assert.Equal(expected, slider.Value, 1e-5f);
    }

    [Fact]
    public void A_slider_that_is_not_interactable_does_not_move()
    {
        var (ui, slider, _, _) = MakeSlider();
        slider.Interactable = false;

        // On an interactable slider this press would give 4 and the move 4.4.
        ui.Press(new(460f, 640f));
        ui.MoveTo(new(500f, 640f));

        Assert.Equal(1f, slider.Value);
    }

    [Fact]
    public void A_text_field_takes_typing_while_focused_and_ends_the_edit_on_enter_or_a_press_elsewhere()
    {
        var ui = new UiFixture();
        var box = ui.Element("name", anchorMin: Vector2.Zero, size: new(300f, 60f), position: new(360f, 640f));
        box.GameObject.AddComponent<Image>();
        var field = box.GameObject.AddComponent<TextField>();
        field.CharacterLimit = 5;
        field.Placeholder = "Name";
        var label = ui.Element("text", box.Transform).GameObject.AddComponent<Label>();
        var placeholder = ui.Element("hint", box.Transform).GameObject.AddComponent<Label>();
        field.TextLabel = label;
        field.PlaceholderLabel = placeholder;
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        ui.Step();
        Assert.True(placeholder.Enabled);

        // Typed without focus, this character is dropped and not kept for later, as the text after
        // focusing has no x in it.
        ui.Scene.Input.QueueTypedChar('x');
        ui.Step();
        Assert.Equal(string.Empty, field.Text);

        ui.Tap(new(360f, 640f));
        Assert.True(field.IsFocused);
        // The typed backspace character is ignored and deletes nothing: had it removed the o, the
        // text would be "Bbby!". The limit of 5 then cuts off both exclamation marks. Deleting is
        // done by the Backspace key below.
        foreach (var c in "Bo\bbby!!")
        {
            ui.Scene.Input.QueueTypedChar(c);
        }

        ui.Step();
        Assert.Equal("Bobby", field.Text);
        Assert.Equal("Bobby", label.Text);
        Assert.False(placeholder.Enabled);

        ui.Scene.Input.QueueKey(Key.Backspace, true);
        ui.Step();
        // The key is released together with the Enter press, so just one letter is removed before
        // the edit ends.
        ui.Scene.Input.QueueKey(Key.Backspace, false);
        ui.Scene.Input.QueueKey(Key.Enter, true);
        ui.Step();
        Assert.Equal(["Bobb"], ended);
        Assert.False(field.IsFocused);

        ui.Tap(new(360f, 640f));
        // This point is outside the field, so the press ends the edit. The event is raised even
        // though the text did not change.
        ui.Tap(new(10f, 10f));
        Assert.Equal(["Bobb", "Bobb"], ended);
        Assert.Null(ui.System.Selected);
    }

    public static TheoryData<int, int, float, float> GridCells => new()
    {
        // child index, fixed column count, expected cell left and top in canvas units
        { 0, 3, 105f, 1073f },
        { 2, 3, 325f, 1073f },
        { 3, 3, 105f, 1018f },
        { 3, 0, 435f, 1073f },
        { 4, 0, 105f, 1018f },
    };

    [Theory]
    [MemberData(nameof(GridCells))]
    public void A_grid_places_active_children_row_by_row_from_the_top_left(int index, int columns, float left, float top)
    {
        var ui = new UiFixture();
        // A 520-wide panel from x 100, top at y 1080: four cells of 100 plus spacing fit when the count is free.
        var panel = ui.Element("grid", anchorMin: Vector2.Zero, pivot: new(0f, 1f), size: new(520f, 300f), position: new(100f, 1080f));
        var grid = panel.GameObject.AddComponent<GridLayout>();
        grid.CellSize = new(100f, 50f);
        grid.Spacing = new(10f, 5f);
        grid.Columns = columns;
        // The 5 insets the left edge and the 7 the top, so the first cell starts at 100 + 5 = 105
        // and 1080 - 7 = 1073. Cells then repeat every 110 units across and 55 down, which puts
        // index 3 of three columns at 105, 1018.
        grid.Padding = new Padding(5f, 0f, 7f, 0f);
        var cells = new List<RectTransform>();
        for (var i = 0; i < 8; i++)
        {
            cells.Add(ui.Element($"cell{i}", panel.Transform, pivot: new(0.5f, 0.5f)));
        }

        var hidden = ui.Element("hidden", panel.Transform);
        // Placed among the cells, the inactive child would push the later ones along by one if the
        // grid counted it.
        hidden.Transform.SetSiblingIndex(1);
        hidden.GameObject.SetActive(false);
        ui.Step();

        var rect = cells[index].CanvasRect;
        Assert.Equal(left, rect.X, 0.01f);
        Assert.Equal(top, rect.YMax, 0.01f);
        Assert.Equal(100f, rect.Width, 0.01f);
        Assert.Equal(50f, rect.Height, 0.01f);
        // Zero columns means as many as fit. Four cells take 430 units, and five would need 540 of
        // the 520.
        Assert.Equal(columns == 0 ? 4 : columns, grid.ColumnCount(520f));
    }
}
