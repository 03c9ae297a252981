using System.Numerics;
using Vessoria.Engine.Core;
using Vessoria.Engine.Devices;
using Vessoria.Engine.Rendering;

namespace Vessoria.Engine.UI;

/// <summary>
/// The runtime's screen-space UI: draws every enabled <see cref="Canvas"/> over the cameras in sorting
/// order, and turns the left mouse button (the finger) into presses and clicks on <see cref="Button"/>s
/// and on objects with an <see cref="IPointerClickHandler"/> each frame before any component updates. Created, and hooked into the runtime, when the first canvas
/// or button is enabled. The keys and the pad move a focus over the same buttons (<see cref="FocusedButton"/>):
/// Tab and Shift+Tab (the pad's RB and LB) in reading order, the arrows, the D-pad and the stick to the
/// nearest button that way on the screen; Return, Space or the pad's A press it. The first such key only
/// shows the focus, on the screen's main action (<see cref="Button.defaultFocus"/>); the pointer hides it again.
/// </summary>
public sealed class UiSystem : IFrameSystem, IOverlay
{
    readonly GameRuntime runtime;
    readonly List<Canvas> canvases = new();
    readonly List<Canvas> ordered = new();
    readonly List<Button> buttons = new();
    readonly List<(Button Button, Rect Pixels)> found = new();
    readonly List<(Button button, Rect pixels)> clearOf = new();
    readonly List<IPointerClickHandler> clickHandlers = new();
    readonly List<(Button Button, Rect Pixels)> focusables = new();
    readonly List<FocusScope> scopes = new();
    int registrations;
    Button? pressed, hovered;
    Button? focused;
    bool arriving;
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
    /// <summary>The button the keys or the pad would press, while the focus shows (null while the pointer leads).</summary>
    public Button? FocusedButton => runtime.Input.focusVisible && !Blocked ? focused : null;
    /// <summary>
    /// Whether the arrow keys and the stick moved the focus this frame and belong to it: a scope is open, a
    /// modal holds the input, or no canvas leaves them to the scene. The pretend device then lets them be.
    /// </summary>
    public bool ArrowsTaken { get; private set; }
    /// <summary>Whether Space and the pad's A press a focused control now rather than reaching the scene.</summary>
    public bool PressTaken => runtime.Input.focusVisible && (runtime.Input.Blocked || focused != null);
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
        if (focused == button) focused = null;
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
            ArrowsTaken = true;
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
        Navigate(input, screen);
    }

    internal void Open(FocusScope scope)
    {
        if (scopes.Contains(scope)) return;
        scope.returnTo = focused;
        scope.pendingFocus = true;
        scopes.Add(scope);
    }

    internal void Close(FocusScope scope)
    {
        if (!scopes.Remove(scope)) return;
        // The focus goes back where it was, unless it has moved outside the scope meanwhile.
        if (focused == null || IsUnder(focused, scope)) focused = scope.returnTo;
        scope.returnTo = null;
    }

    FocusScope? TopScope()
    {
        for (var i = scopes.Count - 1; i >= 0; i--)
        {
            if (scopes[i].isActiveAndEnabled) return scopes[i];
        }
        return null;
    }

    bool CanvasLeavesKeys()
    {
        for (var i = 0; i < canvases.Count; i++)
        {
            if (canvases[i] is { leavesKeysToScene: true, isActiveAndEnabled: true }) return true;
        }
        return false;
    }

    void Navigate(Input input, ScreenInfo screen)
    {
        var scope = TopScope();
        var leaves = CanvasLeavesKeys();
        ArrowsTaken = buttons.Count > 0 && (scope != null || !leaves);
        var allowedMoves = NavSource.DPad | (ArrowsTaken ? NavSource.Keys | NavSource.Stick : NavSource.None);
        var move = (input.navMoveSource & allowedMoves) != 0 ? input.navMove : NavDirection.None;
        // Return always presses; Space and A reach a screen that keeps them for itself only while nothing shows the focus.
        var allowedPress = NavPress.Enter | (input.focusVisible && focused != null || !leaves ? NavPress.Space | NavPress.PadA : NavPress.None);
        var press = (input.navPress & allowedPress) != 0;
        var pending = scope is { pendingFocus: true };
        // A screen that comes up while the keys lead shows its main action at once, unless it leaves the keys to its scene.
        var arrive = input.focusVisible && focused == null && buttons.Count > 0 && (scope != null || !leaves);
        if (move == NavDirection.None && input.navStep == 0 && !press && !pending && !arrive && !(focused != null && input.focusVisible)) return;

        CollectFocusables(scope is { modal: true } ? scope : null, screen);
        if (focused != null && IndexOf(focused) < 0) focused = null;
        if (pending)
        {
            scope!.pendingFocus = false;
            if (input.focusVisible) focused = DefaultIn(scope) ?? focused;
        }
        if (input.focusVisible && focused == null && (scope != null || !leaves))
        {
            // A frame late: the screen's own components start after this first frame's systems and may name its main action.
            if (!arriving)
            {
                arriving = true;
                return;
            }
            arriving = false;
            focused = scope != null ? DefaultIn(scope) ?? DefaultButton() : DefaultButton();
            // The key that brought this screen up is spent: it neither moves nor presses here.
            return;
        }
        if (move == NavDirection.None && input.navStep == 0 && !press) return;

        if (!input.focusVisible || focused == null)
        {
            // The first key shows where the focus is; it does not move or press yet.
            focused ??= scope != null ? DefaultIn(scope) ?? DefaultButton() : DefaultButton();
            if (focused != null) input.focusVisible = true;
            return;
        }
        if (press)
        {
            var button = focused;
            if (button.IsInteractable()) button.onClick.Invoke();
            return;
        }
        var next = move != NavDirection.None ? Nearest(focused, move) : Step(focused, input.navStep);
        if (next != null) focused = next;
    }

    /// <summary>Every button of every canvas, in drawing order, with its rectangle in pixels, into <see cref="found"/>.</summary>
    void CollectAllButtons(ScreenInfo screen)
    {
        found.Clear();
        for (var i = 0; i < ordered.Count; i++)
        {
            var canvas = ordered[i];
            var scale = canvas.GetScaleFactor(screen);
            CollectButtons(canvas.gameObject, UiFrame.Root(canvas.GetReferenceSize(screen)), true, scale, screen.Height);
        }
    }

    void CollectFocusables(FocusScope? within, ScreenInfo screen)
    {
        focusables.Clear();
        CollectAllButtons(screen);
        for (var i = 0; i < found.Count; i++)
        {
            var (button, pixels) = found[i];
            if (!button.IsInteractable() || pixels.width <= 0 || pixels.height <= 0) continue;
            if (within != null && !IsUnder(button, within)) continue;
            // Only what a tap could reach: a button under a veil or another card is not focused.
            var hit = RaycastSorted(new Vector2(pixels.x + pixels.width / 2, pixels.y + pixels.height / 2), screen);
            if (hit == null || ButtonOf(hit) != button) continue;
            InsertInReadingOrder(button, pixels);
        }
        found.Clear();
    }

    void InsertInReadingOrder(Button button, Rect r)
    {
        var j = focusables.Count;
        while (j > 0 && FocusGeometry.ReadsBefore(r, focusables[j - 1].Pixels)) j--;
        focusables.Insert(j, (button, r));
    }

    static bool IsUnder(Button button, FocusScope scope)
    {
        for (var t = button.transform; t != null; t = t.parent)
        {
            if (t == scope.transform) return true;
        }
        return false;
    }

    int IndexOf(Button button)
    {
        for (var i = 0; i < focusables.Count; i++)
        {
            if (focusables[i].Button == button) return i;
        }
        return -1;
    }

    Button? DefaultIn(FocusScope scope)
    {
        if (scope.defaultButton != null && IndexOf(scope.defaultButton) >= 0) return scope.defaultButton;
        for (var i = 0; i < focusables.Count; i++)
        {
            if (IsUnder(focusables[i].Button, scope)) return focusables[i].Button;
        }
        return null;
    }

    /// <summary>The screen's main action: the first marked default in reading order, else the first button.</summary>
    Button? DefaultButton()
    {
        for (var i = 0; i < focusables.Count; i++)
        {
            if (focusables[i].Button.defaultFocus) return focusables[i].Button;
        }
        return focusables.Count > 0 ? focusables[0].Button : null;
    }

    Button? Step(Button from, int step)
    {
        var i = IndexOf(from);
        if (i < 0 || focusables.Count == 0) return null;
        var n = focusables.Count;
        return focusables[((i + step) % n + n) % n].Button;
    }

    /// <summary>
    /// The nearest button whose middle lies <paramref name="direction"/>'s way on the screen, a step across
    /// the direction counting twice one along it, so the focus keeps to its row or column. Null when nothing
    /// lies that way: the focus stays.
    /// </summary>
    Button? Nearest(Button from, NavDirection direction)
    {
        var i = IndexOf(from);
        if (i < 0) return null;
        var a = focusables[i].Pixels;
        Button? best = null;
        var bestScore = float.MaxValue;
        for (var k = 0; k < focusables.Count; k++)
        {
            if (k == i) continue;
            var score = FocusGeometry.Score(a, focusables[k].Pixels, direction);
            if (score >= bestScore) continue;
            bestScore = score;
            best = focusables[k].Button;
        }
        return best;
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
        DrawFocus(list, screen);
    }

    void DrawFocus(DrawList list, ScreenInfo screen)
    {
        var button = FocusedButton;
        if (button == null || !button.isActiveAndEnabled || button.gameObject.IsDestroying) return;
        var frame = UiFrame.Of(button.gameObject, screen, out var canvas);
        if (canvas == null || canvas.worldCamera != null) return;
        FocusRing.Draw(list, frame.ToPixels(canvas.GetScaleFactor(screen), screen.Height), screen.Height);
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
        if (target == null) return;
        target.stateTint = b.CurrentTint();
        target.stateLift = b.CurrentLift();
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
        CollectPressable(results);
        var screen = runtime.Screen;
        for (var i = 0; i < results.Count; i++) results[i] = (results[i].button, ToFraction(results[i].fractionRect, screen));
    }

    /// <summary>As <see cref="GetPressableButtons"/>, each button with its rectangle in window pixels.</summary>
    void CollectPressable(List<(Button button, Rect pixels)> results)
    {
        results.Clear();
        if (Blocked) return;
        var screen = runtime.Screen;
        SortCanvases();
        CollectAllButtons(screen);
        for (var i = 0; i < found.Count; i++)
        {
            var (button, pixels) = found[i];
            if (!button.IsInteractable()) continue;
            var centre = new Vector2(pixels.x + pixels.width / 2, pixels.y + pixels.height / 2);
            var hit = RaycastSorted(centre, screen);
            if (hit != null && ButtonOf(hit) == button) results.Add((button, pixels));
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
        CollectPressable(clearOf);
        var screen = runtime.Screen;
        // Each pass moves the box past at least one button it covered, so the buttons' count bounds the passes.
        for (var pass = 0; pass <= clearOf.Count; pass++)
        {
            var moved = false;
            for (var i = 0; i < clearOf.Count; i++)
            {
                var r = clearOf[i].pixels;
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
