using System.Numerics;
using Vessoria.Engine.Core;
using Vessoria.Engine.Devices;
using Vessoria.Engine.Diagnostics;
using Vessoria.Engine.Rendering;

namespace Vessoria.Engine.UI.Tests;

/// <summary>
/// A 540×960 runtime with one scene holding a 1080×1920 canvas (scale factor 0.5), plus helpers to build
/// UI under it, move and press the pointer, and capture the frame's drawing.
/// </summary>
sealed class UiTestGame : IDisposable
{
    public readonly GameRuntime Runtime;
    public Canvas Canvas = null!;
    public readonly DrawList Drawn = new();
    public readonly List<string> Errors = new();

    public UiTestGame(Action<UiTestGame>? build = null, int width = 540, int height = 960)
    {
        Runtime = new GameRuntime(randomSeed: 12345) { RethrowComponentErrors = true };
        Runtime.Screen.Width = width;
        Runtime.Screen.Height = height;
        Runtime.Log.AddSink((level, message) =>
        {
            if (level == LogLevel.Error) Errors.Add(message);
        });
        Runtime.Scenes.Register("Main", _ =>
        {
            Canvas = new GameObject("Canvas").AddComponent<Canvas>();
            build?.Invoke(this);
        });
        Runtime.LoadFirstScene("Main");
    }

    public UiSystem Ui => UiSystem.Of(Runtime);

    /// <summary>A UI object under <paramref name="parent"/> (the canvas when null), anchored at one point with the pivot in the middle.</summary>
    public RectTransform Node(string name, Vector2 position, Vector2 size, Transform? parent = null, Vector2? anchor = null)
    {
        Runtime.MakeCurrent();
        var go = new GameObject(name);
        go.transform.SetParent(parent ?? Canvas.transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = anchor ?? new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    public Image Panel(string name, Vector2 position, Vector2 size, Transform? parent = null)
        => Node(name, position, size, parent).gameObject.AddComponent<Image>();

    /// <summary>A button with an image, recording "name:down", "name:up" and "name:click" into <paramref name="trace"/>.</summary>
    public Button Button(string name, Vector2 position, Vector2 size, List<string> trace, Transform? parent = null)
    {
        var image = Panel(name, position, size, parent);
        var b = image.gameObject.AddComponent<Button>();
        b.onPointerDown.AddListener(() => trace.Add(name + ":down"));
        b.onPointerUp.AddListener(() => trace.Add(name + ":up"));
        b.onClick.AddListener(() => trace.Add(name + ":click"));
        return b;
    }

    /// <summary>Moves the pointer to a point in canvas reference units (1080×1920, origin bottom-left).</summary>
    public void PointAt(Vector2 reference)
    {
        var s = Runtime.Screen;
        var pixels = reference * Canvas.scaleFactor;
        Runtime.Input.SetMouse(pixels, new Vector2(pixels.X / s.Width, 1 - pixels.Y / s.Height));
    }

    public void Step() => Runtime.Step(1 / 60.0);

    public void Press(Vector2 reference)
    {
        PointAt(reference);
        Runtime.Input.SetMouseButton(0, true);
        Step();
    }

    public void Release(Vector2? reference = null)
    {
        if (reference is { } r) PointAt(r);
        Runtime.Input.SetMouseButton(0, false);
        Step();
    }

    public void Tap(Vector2 reference)
    {
        Press(reference);
        Release();
    }

    public ReadOnlySpan<DrawCommand> Draw()
    {
        Runtime.Renderer.Build(Drawn);
        return Drawn.Commands;
    }

    /// <summary>The drawn commands of a kind, in order (the camera-less clear is skipped).</summary>
    public List<DrawCommand> Drawing(DrawKind kind)
    {
        var result = new List<DrawCommand>();
        foreach (var c in Draw())
        {
            if (c.Kind == kind) result.Add(c);
        }
        return result;
    }

    public void Dispose() => Runtime.Dispose();
}

static class Near
{
    public static void Equal(Rect expected, Rect actual, float tolerance = 1e-3f)
    {
        Assert.True(
            MathF.Abs(expected.x - actual.x) <= tolerance && MathF.Abs(expected.y - actual.y) <= tolerance &&
            MathF.Abs(expected.width - actual.width) <= tolerance && MathF.Abs(expected.height - actual.height) <= tolerance,
            $"expected {expected}, got {actual}");
    }

    public static void Equal(Color expected, Color actual, float tolerance = 1e-4f)
    {
        Assert.True(
            MathF.Abs(expected.r - actual.r) <= tolerance && MathF.Abs(expected.g - actual.g) <= tolerance &&
            MathF.Abs(expected.b - actual.b) <= tolerance && MathF.Abs(expected.a - actual.a) <= tolerance,
            $"expected {expected}, got {actual}");
    }
}
