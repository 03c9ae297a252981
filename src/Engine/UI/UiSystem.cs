using System.Numerics;
using Vessoria.Engine.Core;
using Vessoria.Engine.Devices;
using Vessoria.Engine.Rendering;

namespace Vessoria.Engine.UI;

/// <summary>
/// The runtime's screen-space UI: draws every enabled <see cref="Canvas"/> over the cameras in sorting
/// order, and turns the left mouse button (the finger) into presses and clicks on <see cref="Button"/>s
/// and on objects with an <see cref="IPointerClickHandler"/> each frame before any component updates. Created, and hooked into the runtime, when the first canvas
/// or button is enabled.
/// </summary>
public sealed class UiSystem : IFrameSystem, IOverlay
{
    readonly GameRuntime runtime;
    readonly List<Canvas> canvases = new();
    readonly List<Canvas> ordered = new();
    readonly List<Button> buttons = new();
    readonly List<(Button Button, Rect Pixels)> found = new();
    readonly List<(Button button, Rect fractionRect)> clearOf = new();
    readonly List<IPointerClickHandler> clickHandlers = new();
    int registrations;
    Button? pressed, hovered;
    GameObject? clickPressed;

    UiSystem(GameRuntime runtime)
    {
        this.runtime = runtime;
        runtime.Overlays.Add(this);
        runtime.FrameSystems.Add(FrameOrder.Ui, this);
    }

    /// <summary>The UI system of a runtime, created on first use.</summary>
    public static UiSystem Of(GameRuntime runtime)
    {
        var overlays = runtime.Overlays;
        for (var i = 0; i < overlays.Count; i++)
        {
            if (overlays[i] is UiSystem ui) return ui;
        }
        return new UiSystem(runtime);
    }

    /// <summary>The UI system of the current runtime.</summary>
    public static UiSystem Current => Of(GameRuntime.Current);

    /// <summary>Overlays draw in increasing order; adverts draw at 1000, over the UI.</summary>
    public int OverlayOrder { get; set; }

    /// <summary>
    /// Set by whatever covers the UI (an advert card) to keep every pointer event from it; a press in
    /// progress is cancelled without a click. A modal holding the runtime's input blocks it as well.
    /// </summary>
    public bool InputBlocked { get; set; }

    /// <summary>Whether the pointer is over a raycast target this frame, so the game can ignore the tap.</summary>
    public bool PointerOverUi { get; private set; }
    /// <summary>The topmost raycast target under the pointer this frame.</summary>
    public Graphic? PointerTarget { get; private set; }
    /// <summary>The button the pointer is holding down, if any.</summary>
    public Button? PressedButton => pressed;
    /// <summary>The pressable button under the pointer this frame, if any.</summary>
    public Button? HoveredButton => hovered;
    /// <summary>The enabled canvases, in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    internal void Add(Canvas canvas)
    {
        if (canvases.Contains(canvas)) return;
        canvas.registration = ++registrations;
        canvases.Add(canvas);
    }

    internal void Remove(Canvas canvas) => canvases.Remove(canvas);

    internal void Add(Button button)
    {
        if (!buttons.Contains(button)) buttons.Add(button);
    }

    internal void Remove(Button button)
    {
        buttons.Remove(button);
        if (hovered == button) hovered = null;
        if (pressed == button) CancelPress();
    }

    bool Blocked => InputBlocked || runtime.Input.Blocked;

    public void Update(float unscaledDeltaTime)
    {
        var input = runtime.Input;
        var screen = runtime.Screen;
        SortCanvases();
        var target = RaycastSorted(new Vector2(input.mouseFraction.X * screen.Width, input.mouseFraction.Y * screen.Height), screen);
        PointerTarget = target;
        PointerOverUi = target != null;
        if (Blocked)
        {
            hovered = null;
            clickPressed = null;
            if (pressed != null) CancelPress();
            return;
        }
        UpdateClickHandlers(input, target);
        var over = target == null ? null : ButtonOf(target);
        hovered = over != null && over.IsInteractable() ? over : null;
        if (pressed != null)
        {
            if (!pressed.IsInteractable()) CancelPress();
            else if (!input.GetMouseButton(0)) Release();
        }
        if (pressed == null && input.GetMouseButtonDown(0) && hovered != null)
        {
            pressed = hovered;
            pressed.onPointerDown.Invoke();
        }
    }

    // Objects with click handlers press and click as buttons do; a button on the way up keeps the click.
    void UpdateClickHandlers(Input input, Graphic? target)
    {
        var over = target == null ? null : ClickObjectOf(target);
        if (clickPressed != null && !input.GetMouseButton(0))
        {
            var released = clickPressed;
            clickPressed = null;
            if (over == released && !released.IsDestroying && released.activeInHierarchy) Click(released, input.mousePosition);
        }
        if (clickPressed == null && pressed == null && input.GetMouseButtonDown(0) && over != null) clickPressed = over;
    }

    void Click(GameObject go, Vector2 position)
    {
        clickHandlers.Clear();
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is IPointerClickHandler h and Component { isActiveAndEnabled: true }) clickHandlers.Add(h);
        }
        var data = new PointerEventData(position);
        for (var i = 0; i < clickHandlers.Count; i++)
        {
            try
            {
                clickHandlers[i].OnPointerClick(data);
            }
            catch (Exception e) when (!runtime.RethrowComponentErrors)
            {
                runtime.Log.Error("A click handler (" + clickHandlers[i].GetType().Name + ") failed: " + e);
            }
        }
        clickHandlers.Clear();
    }

    /// <summary>The nearest object on the graphic's object or above it, up to its canvas, with an enabled click handler; null where a button comes first (a button on the same object wins).</summary>
    static GameObject? ClickObjectOf(Graphic graphic)
    {
        for (var t = graphic.transform; t != null; t = t.parent)
        {
            var go = t.gameObject;
            var comps = go.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Button { enabled: true, IsDestroyed: false }) return null;
                if (comps[i] is IPointerClickHandler and Component { isActiveAndEnabled: true }) return go;
            }
            if (go.GetComponent<Canvas>() != null) return null;
        }
        return null;
    }

    void Release()
    {
        var button = pressed!;
        pressed = null;
        button.onPointerUp.Invoke();
        if (hovered == button && button.IsInteractable()) button.onClick.Invoke();
    }

    void CancelPress()
    {
        var button = pressed;
        pressed = null;
        button?.onPointerUp.Invoke();
    }

    public void Draw(DrawList list, ScreenInfo screen)
    {
        for (var i = 0; i < buttons.Count; i++) ApplyTint(buttons[i]);
        SortCanvases();
        for (var i = 0; i < ordered.Count; i++)
        {
            var canvas = ordered[i];
            if (canvas.worldCamera != null) continue;
            var scale = canvas.GetScaleFactor(screen);
            DrawNode(list, canvas.gameObject, UiFrame.Root(canvas.GetReferenceSize(screen)), true, 1f, scale, screen.Height);
        }
    }

    /// <summary>Draws the canvases given to <paramref name="camera"/>, in sorting order; the scene renderer calls it after that camera's sprites.</summary>
    internal void DrawWithCamera(DrawList list, ScreenInfo screen, Camera camera)
    {
        SortCanvases();
        for (var i = 0; i < ordered.Count; i++)
        {
            var canvas = ordered[i];
            if (canvas.worldCamera != camera) continue;
            var scale = canvas.GetScaleFactor(screen);
            DrawNode(list, canvas.gameObject, UiFrame.Root(canvas.GetReferenceSize(screen)), true, 1f, scale, screen.Height);
        }
    }

    static void ApplyTint(Button b)
    {
        var target = b.EffectiveTarget;
        if (target != b.tinted)
        {
            b.ClearTint();
            b.tinted = target;
        }
        if (target != null) target.stateTint = b.CurrentTint();
    }

    static void DrawNode(DrawList list, GameObject go, UiFrame parent, bool isRoot, float alpha, float scale, float screenHeight)
    {
        if (!go.activeSelf || go.IsDestroying) return;
        if (!isRoot && go.GetComponent<Canvas>() != null) return;
        var frame = parent;
        if (!isRoot && go.GetComponent<RectTransform>() is { } rt) frame = rt.Layout(parent);
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup { enabled: true } g) alpha *= g.alpha;
        }
        Rect pixels = default;
        var hasPixels = false;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic { enabled: true, IsDestroyed: false } graphic) continue;
            if (!hasPixels)
            {
                pixels = frame.ToPixels(scale, screenHeight);
                hasPixels = true;
            }
            graphic.Draw(list, pixels, alpha, scale);
        }
        var t = go.transform;
        for (var i = 0; i < t.childCount; i++) DrawNode(list, t.GetChild(i).gameObject, frame, false, alpha, scale, screenHeight);
    }

    /// <summary>The topmost raycast target at a point given as fractions of the window from the top-left.</summary>
    public Graphic? Raycast(Vector2 windowFraction)
    {
        var screen = runtime.Screen;
        SortCanvases();
        return RaycastSorted(new Vector2(windowFraction.X * screen.Width, windowFraction.Y * screen.Height), screen);
    }

    Graphic? RaycastSorted(Vector2 pixel, ScreenInfo screen)
    {
        for (var i = ordered.Count - 1; i >= 0; i--)
        {
            var canvas = ordered[i];
            var scale = canvas.GetScaleFactor(screen);
            var hit = HitNode(canvas.gameObject, UiFrame.Root(canvas.GetReferenceSize(screen)), true, pixel, scale, screen.Height);
            if (hit != null) return hit;
        }
        return null;
    }

    // Later children draw over earlier ones and over their parent, so they are tried first.
    static Graphic? HitNode(GameObject go, UiFrame parent, bool isRoot, Vector2 pixel, float scale, float screenHeight)
    {
        if (!go.activeSelf || go.IsDestroying) return null;
        if (!isRoot && go.GetComponent<Canvas>() != null) return null;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup { enabled: true, blocksRaycasts: false }) return null;
        }
        var frame = parent;
        if (!isRoot && go.GetComponent<RectTransform>() is { } rt) frame = rt.Layout(parent);
        var t = go.transform;
        for (var i = t.childCount - 1; i >= 0; i--)
        {
            var hit = HitNode(t.GetChild(i).gameObject, frame, false, pixel, scale, screenHeight);
            if (hit != null) return hit;
        }
        for (var i = comps.Count - 1; i >= 0; i--)
        {
            if (comps[i] is Graphic { enabled: true, IsDestroyed: false, raycastTarget: true } g && frame.ToPixels(scale, screenHeight).Contains(pixel)) return g;
        }
        return null;
    }

    /// <summary>The nearest enabled button on the graphic's object or above it, up to its canvas; null where a click handler comes first.</summary>
    static Button? ButtonOf(Graphic graphic)
    {
        for (var t = graphic.transform; t != null; t = t.parent)
        {
            var go = t.gameObject;
            var comps = go.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Button { enabled: true, IsDestroyed: false } b) return b;
            }
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is IPointerClickHandler and Component { isActiveAndEnabled: true }) return null;
            }
            if (go.GetComponent<Canvas>() != null) return null;
        }
        return null;
    }

    /// <summary>
    /// Fills <paramref name="results"/> with the buttons a tap at the centre of their rectangle would press
    /// now, in drawing order, each with its rectangle as fractions of the window from the top-left. Empty
    /// while input is blocked.
    /// </summary>
    public void GetPressableButtons(List<(Button button, Rect fractionRect)> results)
    {
        results.Clear();
        if (Blocked) return;
        var screen = runtime.Screen;
        SortCanvases();
        found.Clear();
        for (var i = 0; i < ordered.Count; i++)
        {
            var canvas = ordered[i];
            var scale = canvas.GetScaleFactor(screen);
            CollectButtons(canvas.gameObject, UiFrame.Root(canvas.GetReferenceSize(screen)), true, scale, screen.Height);
        }
        for (var i = 0; i < found.Count; i++)
        {
            var (button, pixels) = found[i];
            if (!button.IsInteractable()) continue;
            var centre = new Vector2(pixels.x + pixels.width / 2, pixels.y + pixels.height / 2);
            var hit = RaycastSorted(centre, screen);
            if (hit != null && ButtonOf(hit) == button) results.Add((button, ToFraction(pixels, screen)));
        }
        found.Clear();
    }

    /// <summary>
    /// Moves <paramref name="box"/> (window pixels from the top-left) up, or down, past every pressable button it
    /// would cover, <paramref name="gap"/> pixels clear, so a card or a panel drawn over the screen hides no
    /// control; it stops at the window's edge. Allocates nothing once warmed up.
    /// </summary>
    public Rect KeepClearOfButtons(Rect box, bool upward, float gap)
    {
        GetPressableButtons(clearOf);
        var screen = runtime.Screen;
        // Each pass moves the box past at least one button it covered, so the buttons' count bounds the passes.
        for (var pass = 0; pass <= clearOf.Count; pass++)
        {
            var moved = false;
            for (var i = 0; i < clearOf.Count; i++)
            {
                var f = clearOf[i].fractionRect;
                var r = new Rect(f.x * screen.Width, f.y * screen.Height, f.width * screen.Width, f.height * screen.Height);
                var covers = box.x < r.xMax + gap && r.x - gap < box.xMax && box.y < r.yMax + gap && r.y - gap < box.yMax;
                if (!covers) continue;
                box = box with { y = upward ? r.y - gap - box.height : r.yMax + gap };
                moved = true;
            }
            if (!moved) break;
        }
        clearOf.Clear();
        var lowest = MathF.Max(0, screen.Height - box.height);
        return box with { y = Math.Clamp(box.y, 0, lowest) };
    }

    /// <summary>The pressable buttons and their window-fraction rectangles; see <see cref="GetPressableButtons"/>.</summary>
    public IEnumerable<(Button button, Rect fractionRect)> PressableButtons()
    {
        var results = new List<(Button button, Rect fractionRect)>();
        GetPressableButtons(results);
        return results;
    }

    void CollectButtons(GameObject go, UiFrame parent, bool isRoot, float scale, float screenHeight)
    {
        if (!go.activeSelf || go.IsDestroying) return;
        if (!isRoot && go.GetComponent<Canvas>() != null) return;
        var frame = parent;
        if (!isRoot && go.GetComponent<RectTransform>() is { } rt) frame = rt.Layout(parent);
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Button { enabled: true, IsDestroyed: false } b)
            {
                found.Add((b, frame.ToPixels(scale, screenHeight)));
                break;
            }
        }
        var t = go.transform;
        for (var i = 0; i < t.childCount; i++) CollectButtons(t.GetChild(i).gameObject, frame, false, scale, screenHeight);
    }

    internal static Rect ToFraction(Rect pixels, ScreenInfo screen)
    {
        float w = Math.Max(1, screen.Width), h = Math.Max(1, screen.Height);
        return new Rect(pixels.x / w, pixels.y / h, pixels.width / w, pixels.height / h);
    }

    // A stable insertion sort: equal sorting orders keep the order the canvases were enabled in.
    void SortCanvases()
    {
        ordered.Clear();
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            var j = ordered.Count;
            while (j > 0 && Before(c, ordered[j - 1])) j--;
            ordered.Insert(j, c);
        }
    }

    static bool Before(Canvas a, Canvas b) => a.sortingOrder != b.sortingOrder ? a.sortingOrder < b.sortingOrder : a.registration < b.registration;
}
