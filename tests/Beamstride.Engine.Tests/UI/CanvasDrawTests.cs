/*
 * Checks which graphics a canvas draws, in what order and with what alpha, and how a canvas nested
 * in another gives up its own drawing. Both tests build a small hierarchy with UiFixture, step
 * once, then read the draw list and computed rectangles.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.UI;

namespace Beamstride.Engine.Tests.UI;

public class CanvasDrawTests
{
    [Fact]
    public void The_draw_list_follows_the_hierarchy_and_group_alpha_multiplies_down_it()
    {
        var ui = new UiFixture();
        var panel = ui.Box("panel", new(360f, 640f), new(400f, 400f));
        var title = ui.Element("title", panel.Transform).GameObject.AddComponent<Label>();
        var icon = ui.Box("icon", new(0f, 0f), new(50f, 50f), parent: panel.Transform);
        var hidden = ui.Box("hidden", new(0f, 0f), new(50f, 50f), parent: panel.Transform);
        var footer = ui.Box("footer", new(360f, 100f), new(720f, 100f));
        hidden.GameObject.SetActive(false);
        panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        icon.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        // The icon's drawn alpha is its own 0.8 times both groups, 0.8 * 0.5 * 0.5 = 0.2, while
        // its Color keeps 0.8. The footer lies outside the panel and is not dimmed.
        icon.Color = new Color(1f, 0f, 0f, 0.8f);
        ui.Step();

        Assert.Equal([panel, title, icon, footer], ui.Canvas.DrawList);
        Assert.Equal(0.2f, icon.DrawColor.A, 1e-5f);
        Assert.Equal(0.5f, title.DrawColor.A, 1e-5f);
        Assert.Equal(1f, footer.DrawColor.A);
        Assert.Equal(0.8f, icon.Color.A);
    }

    [Fact]
    public void A_canvas_inside_another_is_an_ordinary_element_of_the_outer_one()
    {
        var ui = new UiFixture(360, 640);
        var panel = ui.Element("panel", anchorMin: Vector2.Zero, pivot: Vector2.Zero, size: new(200f, 200f), position: new(100f, 100f));
        var inner = panel.GameObject.AddComponent<Canvas>();
        // A nested canvas has no draw list of its own, so its child goes to the outer one despite
        // this order.
        inner.SortOrder = 10;
        var child = ui.Box("child", new(100f, 100f), new(20f, 20f), parent: panel.Transform);
        ui.Step();

        Assert.False(inner.IsRoot);
        Assert.Empty(inner.DrawList);
        Assert.Equal([child], ui.Canvas.DrawList);
        // Still in the outer canvas's units: 100 + 100 - 10 canvas units from the left at half scale.
        Assert.Equal(95f, child.RectTransform.ScreenRect.X, 0.01f);
        // Pixel 100 is canvas unit 200 at half scale, the child's centre.
        Assert.Same(child, ui.System.Raycast(new(100f, 100f)));
    }
}
