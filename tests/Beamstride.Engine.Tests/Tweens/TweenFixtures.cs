/*
 * Provides the targets, the stepped scene and the tolerant comparisons that the tween tests are
 * built on. The fakes implement the engine's value interfaces with plain storage, so a test sees
 * just what a tween wrote. TweenWorld starts a scene and moves it only when Step or Run is called,
 * which makes elapsed time a matter of counting frames.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;

namespace Beamstride.Engine.Tests.Tweens;

/// <summary>A tinted, fillable image stand-in.</summary>
internal sealed class FakeImage : Component, IHasColor, IHasFill
{
    public Color Color { get; set; } = Color.White;

    public float FillAmount { get; set; }
}

/// <summary>A text label stand-in that remembers every text it was given.</summary>
internal sealed class FakeLabel : Component, IHasText, IHasColor
{
    private string _text = "";

    /// <summary>
    /// Filled by the Text setter alone, so the initial empty text is not in it. Repeated texts are
    /// kept, which lets a test detect needless writes.
    /// </summary>
    public readonly List<string> history = new();

    public string Text
    {
        get => _text;
        set
        {
            _text = value;
            history.Add(value);
        }
    }

    public Color Color { get; set; } = Color.White;
}

/// <summary>
/// The value starts at 0 and is not clamped, so tests can tween it to 2 or 10.
/// </summary>
internal sealed class FakeSlider : Component, IHasValue
{
    public float Value { get; set; }
}

/// <summary>A started scene stepped in sixtieths of a second, with helpers to make objects in it.</summary>
internal sealed class TweenWorld
{
    public const float Frame = 1f / 60f;

    public TweenWorld(int seed = 1)
    {
        Scene = new Scene(new SceneOptions { Seed = seed });
        Scene.Start();
    }

    public Scene Scene { get; }

    public Transform Make(string name = "thing", Vector3 position = default)
    {
        // The object is created without naming a scene, so this one must be current first or the
        // object could land in another.
        Scene.MakeCurrent();
        var obj = new GameObject(name);
        obj.Transform.Position = position;
        return obj.Transform;
    }

    public T Add<T>(string name = "element") where T : Component, new()
    {
        Scene.MakeCurrent();
        return new GameObject(name).AddComponent<T>();
    }

    public void Step(int frames = 1, float delta = Frame)
    {
        // Each pass advances the scene by one delta, so Step(30) at the default is 0.5 s; zero
        // frames do nothing.
        for (var i = 0; i < frames; i++)
        {
            Scene.Step(delta);
        }
    }

    /// <summary>Steps until <paramref name="seconds"/> of real time have passed (rounded to whole frames).</summary>
    public void Run(float seconds) => Step((int)MathF.Round(seconds / Frame));
}

internal static class Near
{
    public static void Equal(float expected, float actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The tolerance limits the straight-line distance, not each axis separately.
    /// </summary>
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public static void Equal(Color expected, Color actual, float tolerance = 1e-4f) =>
        Assert.True(
            MathF.Abs(expected.R - actual.R) <= tolerance && MathF.Abs(expected.G - actual.G) <= tolerance &&
            MathF.Abs(expected.B - actual.B) <= tolerance && MathF.Abs(expected.A - actual.A) <= tolerance,
            $"expected {expected}, got {actual}");

    /// <summary>
    /// The tolerance is an angle in degrees, unlike the plain units used above.
    /// </summary>
    public static void Equal(Quaternion expected, Quaternion actual, float degrees = 0.01f) =>
        Assert.True(Rotation.Angle(expected, actual) <= degrees, $"expected {expected}, got {actual} ({Rotation.Angle(expected, actual)} degrees apart)");
}
