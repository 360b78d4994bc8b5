/*
 * Gives UI tests a scene with one canvas, short ways to create elements, and pointer input that
 * runs frames. Elements go under the canvas unless a parent is given. Pointer helpers queue an
 * event on the scene's input and then step, so the effects can be checked as soon as they return;
 * elements just created need a Step of their own before their layout is read.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.UI;

namespace Beamstride.Engine.Tests.UI;

/// <summary>A scene with one canvas and helpers to build elements and drive the pointer.</summary>
internal sealed class UiFixture
{
    public const float Frame = 1f / 60f;

    public UiFixture(int width = 720, int height = 1280)
    {
        Scene = new Scene();
        Scene.Screen.Report(width, height);
        Canvas = new GameObject("Canvas", Scene).AddComponent<Canvas>();
    }

    public Scene Scene { get; }

    public Canvas Canvas { get; }

    public CanvasSystem System => CanvasSystem.For(Scene);

    /// <summary>An element with a box; anchors, pivot default to the centre.</summary>
    public RectTransform Element(string name, Transform? parent = null, Vector2? anchorMin = null, Vector2? anchorMax = null,
        Vector2? pivot = null, Vector2? size = null, Vector2? position = null)
    {
        var obj = new GameObject(name, Scene);
        obj.Transform.SetParent(parent ?? Canvas.Transform, false);
        var rect = obj.AddComponent<RectTransform>();
        // With only anchorMin given, both anchors share that point and the size is the box's real
        // size. Passing anchorMax as well makes the box stretch with its parent.
        rect.SetAnchors(anchorMin ?? new Vector2(0.5f), anchorMax ?? anchorMin ?? new Vector2(0.5f));
        rect.Pivot = pivot ?? new Vector2(0.5f);
        rect.SizeDelta = size ?? new Vector2(100f);
        rect.AnchoredPosition = position ?? Vector2.Zero;
        return rect;
    }

    /// <summary>An image box centred at a canvas point (canvas origin bottom-left).</summary>
    public Image Box(string name, Vector2 center, Vector2 size, Transform? parent = null)
    {
        // The anchor is the parent's bottom-left corner and the pivot stays at the centre, so the
        // position is the box's centre. With a parent given, it counts from that parent's corner.
        var rect = Element(name, parent, anchorMin: Vector2.Zero, size: size, position: center);
        return rect.GameObject.AddComponent<Image>();
    }

    public Button Button(string name, Vector2 center, Vector2 size, List<string>? journal = null)
    {
        var image = Box(name, center, size);
        var button = image.GameObject.AddComponent<Button>();
        // Each click adds the button's name, so a shared journal shows the order of clicks across
        // buttons. Without a journal clicks leave no record.
        button.OnClick.AddListener(() => journal?.Add(name));
        return button;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Scene.Step(Frame);
        }
    }

    /// <summary>
    /// The pointer stays down after this until Release is called, which lets a test run frames or
    /// move in between.
    /// </summary>
    public void Press(Vector2 p)
    {
        Scene.Input.QueuePointerPress(p);
        Step();
    }

    public void MoveTo(Vector2 p)
    {
        Scene.Input.QueuePointerMove(p);
        Step();
    }

    public void Release(Vector2 p)
    {
        Scene.Input.QueuePointerRelease(p);
        Step();
    }

    /// <summary>Pressed and released between two frames, so one frame sees both.</summary>
    public void Tap(Vector2 p)
    {
        Scene.Input.QueuePointerPress(p);
        Scene.Input.QueuePointerRelease(p);
        Step();
    }
}
