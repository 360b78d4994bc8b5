using System.Numerics;
using Beamstride.Desktop.Tests.Window;
using Beamstride.Engine.Core;
using Beamstride.Engine.Diagnostics;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.UI;

namespace Beamstride.Desktop.Tests.Rendering;

/// <summary>
/// Bold outlined labels in the world, drawn in a real window the way the game's rising messages
/// are (a tenth-scale label about nineteen units from a 50-degree camera): the spaces between
/// words and the room round the letters show what is behind the text, and the letters keep
/// their fill and their rim.
/// </summary>
[Collection(DisplayCollection.Name)]
public class OutlinedWorldTextTests : IClassFixture<OutlinedWorldTextTests.Frame>
{
    private static readonly Color Background = new(0.2f, 0.55f, 0.85f);
    private static readonly Color Rim = new(0.1f, 0.06f, 0.14f);

    // Text, size, height in the world: the game's messages at the sizes it shows them.
    private static readonly (string Text, float Size, float Y)[] Labels =
    [
        ("UPGRADE YOUR POWER!", 4f, 6f),
        ("BOSS DEFEATED!", 4f, 3.5f),
        ("! DANGER !", 5f, 1f),
        ("Defeat 100 Enemies", 5f, -1.8f),
        ("TO WIN!", 7f, -5f),
    ];

    private readonly Frame _frame;

    public OutlinedWorldTextTests(Frame frame)
    {
        _frame = frame;
    }

    public static TheoryData<int> Cases()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < Labels.Length; i++)
        {
            data.Add(i);
        }

        return data;
    }

    [DisplayTheory]
    [MemberData(nameof(Cases))]
    public void Spaces_between_words_show_what_is_behind(int index)
    {
        var drawn = _frame.Get().Labels[index];
        var shot = _frame.Get().Shot;
        var text = Labels[index].Text;
        var bg = Rgb(Background);
        Assert.Equal(text.Count(c => c == ' '), drawn.Spaces.Length);
        foreach (var (from, to) in drawn.Spaces)
        {
            // Columns of the space that show the background over the whole height a glyph's quad can
            // reach, and a little more; the neighbours' rims may take the space's edges.
            var clear = 0;
            for (var x = (int)MathF.Ceiling(from); x <= (int)MathF.Floor(to); x++)
            {
                var column = true;
                for (var y = drawn.Top - (drawn.LineHeight / 4); y <= drawn.Bottom + (drawn.LineHeight / 4) && column; y++)
                {
                    column = Picture.Distance(shot[x, y], bg) <= 12;
                }

                clear += column ? 1 : 0;
            }

            Assert.True(clear * 3 >= to - from, $"'{text}': only {clear} columns of the space between x {from:0.#} and {to:0.#} show the background");
        }
    }

    [DisplayTheory]
    [MemberData(nameof(Cases))]
    public void Letters_have_a_fill_and_a_rim_with_the_background_round_them(int index)
    {
        var drawn = _frame.Get().Labels[index];
        var shot = _frame.Get().Shot;
        var (x0, y0, x1, y1) = (drawn.Left, drawn.Top, drawn.Right, drawn.Bottom);
        var area = (x1 - x0) * (y1 - y0);
        var fill = shot.Count(x0, y0, x1, y1, (255, 255, 255), 40);
        var rim = shot.Count(x0, y0, x1, y1, Rgb(Rim), 40);
        var behind = shot.Count(x0, y0, x1, y1, Rgb(Background), 12);
        var text = Labels[index].Text;
        Assert.True(fill > area / 10, $"'{text}': white letters cover {fill} of {area} pixels of its line");
        Assert.True(rim > area / 20, $"'{text}': the dark rim covers {rim} of {area} pixels of its line");
        Assert.True(rim * 4 < fill * 5, $"'{text}': {rim} rim pixels to {fill} letter pixels: the rim swallows the letters");

        // Round letters on one line leave room at the corners, above the small letters and between glyphs.
        Assert.True(behind * 10 > area * 3, $"'{text}': only {behind} of {area} pixels of its line show the background");
    }

    private static (int R, int G, int B) Rgb(Color c)
    {
        var (r, g, b, _) = c.ToBytes();
        return (r, g, b);
    }

    /// <summary>Where one label landed on the picture, in pixels from the top left.</summary>
    public sealed record DrawnLabel(int Left, int Top, int Right, int Bottom, int LineHeight, (float From, float To)[] Spaces);

    /// <summary>One window, one frame of every label; rendered on first use so a run without a display opens nothing.</summary>
    public sealed class Frame : IDisposable
    {
        private readonly Lazy<(Picture Shot, DrawnLabel[] Labels)> _result = new(Render);
        private static readonly string Folder = Path.Combine(Path.GetTempPath(), "beamstride-text-" + Environment.ProcessId);

        internal (Picture Shot, DrawnLabel[] Labels) Get() => _result.Value;

        public void Dispose()
        {
            if (Directory.Exists(Folder))
            {
                Directory.Delete(Folder, recursive: true);
            }
        }

        private static (Picture, DrawnLabel[]) Render()
        {
            var path = Path.Combine(Folder, "labels.png");
            var log = new EngineLog();
            using var host = DesktopHost.Open(new DesktopOptions { Log = log, MaxFrames = 3, ScreenshotPath = path, OpenAudio = false });
            using var scene = new Scene(new SceneOptions { Log = log, AudioOutput = host.Audio });
            var cameraObject = new GameObject("Main Camera", scene) { Tag = Camera.MainCameraTag };
            cameraObject.Transform.Position = new Vector3(0f, 0f, -19f);
            var camera = cameraObject.AddComponent<Camera>();
            camera.FieldOfView = 50f;
            camera.BackgroundColor = Background;

            var labels = new TextLabel[Labels.Length];
            for (var i = 0; i < Labels.Length; i++)
            {
                var (text, size, y) = Labels[i];
                var obj = new GameObject("Label " + i, scene);
                obj.Transform.Position = new Vector3(0f, y, 0f);
                obj.Transform.LocalScale = new Vector3(0.1f);
                var label = obj.AddComponent<TextLabel>();
                label.Text = text;
                label.FontSize = size;
                label.Bold = true;
                label.Color = Color.White;
                label.OutlineWidth = 0.45f;
                label.OutlineColor = Rim;
                labels[i] = label;
            }

            host.Run(scene);
            var shot = Picture.Load(path);
            Assert.True(host.Font.IsDistanceField, "a TrueType font should be found (fonts-dejavu-core)");
            var measurer = TextMetrics.For(scene);
            var drawn = new DrawnLabel[labels.Length];
            for (var i = 0; i < labels.Length; i++)
            {
                drawn[i] = Place(labels[i], camera, measurer, shot.Height);
            }

            return (shot, drawn);
        }

        // The label's line box and the span of each space, from the font's own widths.
        private static DrawnLabel Place(TextLabel label, Camera camera, ITextMeasurer measurer, int pictureHeight)
        {
            var t = label.Transform;
            var width = measurer.MeasureWidth(label.Text, label.FontSize, label.Bold);
            var height = measurer.LineHeight(label.FontSize);
            var leftTop = camera.WorldToScreenPoint(t.TransformPoint(new Vector3(-width / 2f, height / 2f, 0f)));
            var rightBottom = camera.WorldToScreenPoint(t.TransformPoint(new Vector3(width / 2f, -height / 2f, 0f)));
            var spaces = new List<(float, float)>();
            var text = label.Text;
            for (var i = text.IndexOf(' ', StringComparison.Ordinal); i >= 0; i = text.IndexOf(' ', i + 1))
            {
                var before = measurer.MeasureWidth(text.AsSpan(0, i), label.FontSize, label.Bold);
                var space = measurer.MeasureWidth(" ", label.FontSize, label.Bold);
                var from = camera.WorldToScreenPoint(t.TransformPoint(new Vector3((-width / 2f) + before, 0f, 0f)));
                var to = camera.WorldToScreenPoint(t.TransformPoint(new Vector3((-width / 2f) + before + space, 0f, 0f)));
                spaces.Add((from.X, to.X));
            }

            var top = pictureHeight - (int)MathF.Ceiling(leftTop.Y);
            var bottom = pictureHeight - (int)MathF.Floor(rightBottom.Y);
            return new DrawnLabel((int)leftTop.X, top, (int)MathF.Ceiling(rightBottom.X), bottom, bottom - top, spaces.ToArray());
        }
    }
}
