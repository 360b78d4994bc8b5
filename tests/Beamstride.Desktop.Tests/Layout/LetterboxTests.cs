using System.Numerics;
using Beamstride.Desktop.Hosting;

namespace Beamstride.Desktop.Tests.Layout;

public class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)] // the default window: portrait, followed exactly
    [InlineData(600, 800, 0, 0, 600, 800)] // exactly 3:4 still follows the window
    [InlineData(300, 1400, 0, 0, 300, 1400)] // very tall: followed, no bars
    [InlineData(601, 800, 75, 0, 450, 800)] // a pixel wider than 3:4 gets a 9:16 column
    [InlineData(1280, 720, 437, 0, 405, 720)] // landscape: centred 9:16 with bars either side
    [InlineData(1000, 1000, 219, 0, 562, 1000)] // square
    [InlineData(1, 1, 0, 0, 1, 1)] // tiny, but still something to draw into
    [InlineData(3, 1, 1, 0, 1, 1)]
    public void Game_area_follows_portrait_windows_and_bars_wide_ones(int w, int h, int x, int y, int aw, int ah)
    {
        Assert.Equal(new WindowRect(x, y, aw, ah), Letterbox.GameArea(w, h));
    }

    [Theory]
    [InlineData(0, 960)]
    [InlineData(540, 0)]
    [InlineData(-5, -5)]
    public void A_minimised_window_has_no_game_area(int w, int h)
    {
        Assert.True(Letterbox.GameArea(w, h).IsEmpty);
    }

    [Theory]
    [InlineData(540, 960, null, null, 720, 1280)] // nothing asked: 720 wide in the area's shape
    [InlineData(540, 960, 720, 1280, 720, 1280)]
    [InlineData(600, 800, 720, 1280, 720, 960)] // the width is kept, the height follows the area
    [InlineData(405, 720, 1080, 1920, 1080, 1920)]
    [InlineData(100, 2000, 720, 1280, 205, 4096)] // capped, keeping the shape
    public void Render_size_keeps_the_asked_width_and_the_areas_shape(int aw, int ah, int? rw, int? rh, int ew, int eh)
    {
        (int, int)? requested = rw is { } w && rh is { } h ? (w, h) : null;
        Assert.Equal((ew, eh), Letterbox.RenderSize(new WindowRect(0, 0, aw, ah), requested));
    }

    [Fact]
    public void Render_size_without_an_area_falls_back_to_the_request()
    {
        Assert.Equal((720, 1280), Letterbox.RenderSize(new WindowRect(0, 0, 0, 0), null));
        Assert.Equal((720, 1600), Letterbox.RenderSize(new WindowRect(0, 0, 0, 0), (720, 1600)));
    }

    [Theory]
    [InlineData(437f, 0f, 0f, 1280f)] // top-left of the area → top-left of the screen, y up
    [InlineData(842f, 720f, 720f, 0f)] // bottom-right → (width, 0)
    [InlineData(639.5f, 360f, 360f, 640f)] // centre
    [InlineData(538.25f, 540f, 180f, 320f)]
    public void Window_points_map_to_screen_pixels_with_y_up(float wx, float wy, float sx, float sy)
    {
        var area = Letterbox.GameArea(1280, 720);
        var p = Letterbox.WindowToScreen(new Vector2(wx, wy), area, 720, 1280);
        Assert.Equal(sx, p.X, 2);
        Assert.Equal(sy, p.Y, 2);
    }

    [Theory]
    [InlineData(540, 960, 135f, 720f)]
    [InlineData(1280, 720, 600f, 100f)]
    [InlineData(601, 800, 300f, 799f)]
    public void Screen_to_window_undoes_window_to_screen(int w, int h, float wx, float wy)
    {
        var area = Letterbox.GameArea(w, h);
        var (rw, rh) = Letterbox.RenderSize(area, (720, 1280));
        var back = Letterbox.ScreenToWindow(Letterbox.WindowToScreen(new Vector2(wx, wy), area, rw, rh), area, rw, rh);
        Assert.Equal(wx, back.X, 3);
        Assert.Equal(wy, back.Y, 3);
    }

    [Theory]
    [InlineData(10f, 300f, 0f, 746.67f)] // on the left bar: held at the screen's left edge
    [InlineData(1270f, -20f, 720f, 1280f)] // above and right of the window
    public void Clamped_points_stay_on_the_screen(float wx, float wy, float sx, float sy)
    {
        var area = Letterbox.GameArea(1280, 720);
        var p = Letterbox.WindowToScreenClamped(new Vector2(wx, wy), area, 720, 1280);
        Assert.Equal(sx, p.X, 1);
        Assert.Equal(sy, p.Y, 1);
    }

    [Fact]
    public void Points_on_the_bars_are_outside_the_area()
    {
        var area = Letterbox.GameArea(1280, 720);
        Assert.False(area.Contains(new Vector2(100f, 360f)));
        Assert.False(area.Contains(new Vector2(1200f, 360f)));
        Assert.True(area.Contains(new Vector2(640f, 360f)));
    }
}
