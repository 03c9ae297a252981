using System.Numerics;
using Vessoria.Engine;
using Vessoria.Engine.Devices;
using Vessoria.Engine.Rendering;
using Vessoria.Engine.UI;

namespace Vessoria.Services.Platform;

/// <summary>
/// Alert dialogs over the game: a card with a title, a message and one or two buttons. While one is up it
/// holds the input, so nothing beneath reacts. A button is pressed by releasing the left mouse button over
/// it after pressing it there; Escape closes a two-button dialog without choosing either (the answer is
/// <see cref="DialogButton.Dismissed"/>) and a one-button dialog as its button. The keys and the pad move a
/// focus between the buttons (<see cref="ModalFocus"/>), which starts on the safe one (the negative button, or
/// the only one) and never leaves the dialog; Return, Space or the pad's A press the focused one. While the
/// pointer leads and no focus shows, Return answers with the positive button as before. Dialogs asked for while
/// one is up wait their turn.
/// </summary>
public sealed class AlertDialogs : IFrameSystem, IOverlay, IModal
{
    /// <summary>Above adverts, below toasts.</summary>
    public const int Order = 1050;

    /// <summary>The card's width, as a share of the window's width.</summary>
    const float CardWidthFraction = 0.84f;
    /// <summary>The widest the dialogs' column gets, as width over height (3 : 4).</summary>
    const float MaxColumnAspect = 0.75f;
    /// <summary>Title and message text sizes, as shares of the window's height.</summary>
    const float TitleFraction = 0.03f, MessageFraction = 0.024f;
    /// <summary>Button height, as a share of the window's height.</summary>
    const float ButtonHeightFraction = 0.06f;
    /// <summary>Padding inside the card and between its parts, multiples of the message size.</summary>
    const float Pad = 1.1f;
    /// <summary>The tallest the card grows, as a share of the window's height.</summary>
    const float MaxCardFraction = 0.92f;

    static readonly Color Veil = new(0, 0, 0, 0.55f);
    static readonly Color CardColor = new(0.99f, 0.98f, 0.96f);
    static readonly Color TitleColor = new(0.1f, 0.1f, 0.13f);
    static readonly Color MessageColor = new(0.25f, 0.25f, 0.3f);
    static readonly Color PositiveColor = new(0.2f, 0.45f, 0.75f), PositiveHover = new(0.27f, 0.53f, 0.84f), PositivePressed = new(0.15f, 0.36f, 0.62f);
    static readonly Color NegativeColor = new(0.88f, 0.87f, 0.85f), NegativeHover = new(0.93f, 0.92f, 0.9f), NegativePressed = new(0.8f, 0.79f, 0.77f);

    readonly GameRuntime runtime;
    readonly Queue<(AlertDialog Dialog, Action<DialogButton>? OnButton)> waiting = new();
    AlertDialog? current;
    Action<DialogButton>? currentCallback;
    DialogButton? pressed;
    readonly ModalFocus focus = new();
    bool closedThisFrame;
    Layout layout;
    bool laidOut;

    /// <summary>A dialog service of <paramref name="runtime"/>; <see cref="Install"/> registers it.</summary>
    public AlertDialogs(GameRuntime runtime) => this.runtime = runtime;

    /// <summary>The runtime's dialog service, registered as its overlay, frame system and modal the first time.</summary>
    public static AlertDialogs Install(GameRuntime runtime) => ModalServices.Install(runtime, static r => new AlertDialogs(r));

    public int OverlayOrder => Order;
    /// <summary>The font the dialog is drawn with; null for the default font.</summary>
    public Font? Font { get; set; }
    /// <summary>The dialog on screen now, if any.</summary>
    public AlertDialog? Showing => current;
    /// <summary>Dialogs waiting behind the one on screen.</summary>
    public int QueuedCount => waiting.Count;
    /// <summary>Whether the input of this frame belongs to a dialog (one is up, or one just closed).</summary>
    public bool HoldsInput => current != null || closedThisFrame;

    /// <summary>
    /// Shows <paramref name="dialog"/> (after any already waiting); <paramref name="onButton"/> runs once, on
    /// the main thread, with the button that closed it.
    /// </summary>
    public void Show(AlertDialog dialog, Action<DialogButton>? onButton = null)
    {
        ArgumentNullException.ThrowIfNull(dialog);
        if (current == null)
        {
            Begin(dialog, onButton);
            return;
        }
        waiting.Enqueue((dialog, onButton));
    }

    void Begin(AlertDialog dialog, Action<DialogButton>? onButton)
    {
        current = dialog;
        currentCallback = onButton;
        pressed = null;
        laidOut = false;
        focus.Reset();
    }

    /// <summary>Closes the dialog on screen as though <paramref name="button"/> had been pressed.</summary>
    public void Answer(DialogButton button)
    {
        if (current == null) return;
        if (button != DialogButton.Positive && !current.HasNegative) button = DialogButton.Positive;
        var callback = currentCallback;
        current = null;
        currentCallback = null;
        pressed = null;
        closedThisFrame = true;
        if (waiting.TryDequeue(out var next)) Begin(next.Dialog, next.OnButton);
        try
        {
            callback?.Invoke(button);
        }
        catch (Exception e) when (!runtime.RethrowComponentErrors)
        {
            runtime.Log.Error("A dialog's button handler failed: " + e);
        }
    }

    public void Update(float unscaledDeltaTime)
    {
        closedThisFrame = false;
        if (current == null) return;
        var input = runtime.Input;
        if (input.RawKeyDown(Key.Escape))
        {
            if (current.Cancelable) Answer(DialogButton.Dismissed);
            return;
        }
        if (input.RawKeyDown(Key.Enter) && !input.focusVisible)
        {
            Answer(DialogButton.Positive);
            return;
        }
        Span<Rect> buttons = stackalloc Rect[2];
        var count = FocusButtons(buttons);
        var byKeys = focus.Update(input, buttons[..count], 0);
        if (byKeys >= 0)
        {
            Answer(FocusButton(byKeys));
            return;
        }
        var mouse = input.mouseFraction * new Vector2(runtime.Screen.Width, runtime.Screen.Height);
        if (input.RawMouseButtonDown(0)) pressed = ButtonAt(mouse);
        if (input.RawMouseButtonUp(0))
        {
            var released = ButtonAt(mouse);
            var wasPressed = pressed;
            pressed = null;
            if (released != null && released == wasPressed) Answer(released.Value);
        }
    }

    // The safe button first: the negative one on the left, where there is one, then the positive one.
    int FocusButtons(Span<Rect> into)
    {
        var l = CurrentLayout();
        if (!current!.HasNegative)
        {
            into[0] = l.Positive;
            return 1;
        }
        into[0] = l.Negative;
        into[1] = l.Positive;
        return 2;
    }

    DialogButton FocusButton(int index) => index == 0 && current!.HasNegative ? DialogButton.Negative : DialogButton.Positive;

    /// <summary>The button the keys would press now, while the focus shows; null otherwise.</summary>
    public DialogButton? FocusedButton => current == null || !runtime.Input.focusVisible || focus.Focused < 0 ? null : FocusButton(focus.Focused);

    /// <summary>Where a button of the dialog on screen is, in fractions of the window from the top-left; null if it has none.</summary>
    public Rect? ButtonFraction(DialogButton button)
    {
        if (current == null || button == DialogButton.Dismissed) return null;
        if (button == DialogButton.Negative && !current.HasNegative) return null;
        var r = CurrentLayout().ButtonRect(button);
        float w = runtime.Screen.Width, h = runtime.Screen.Height;
        return new Rect(r.x / w, r.y / h, r.width / w, r.height / h);
    }

    DialogButton? ButtonAt(Vector2 pixel)
    {
        var l = CurrentLayout();
        if (l.Positive.Contains(pixel)) return DialogButton.Positive;
        if (current!.HasNegative && l.Negative.Contains(pixel)) return DialogButton.Negative;
        return null;
    }

    Layout CurrentLayout()
    {
        var screen = runtime.Screen;
        var textScale = TextScale.Current(runtime);
        if (!laidOut || layout.Width != screen.Width || layout.Height != screen.Height || layout.TextScale != textScale)
        {
            layout = Layout.For(current!, screen.Width, screen.Height, textScale);
            laidOut = true;
        }
        return layout;
    }

    public void Draw(DrawList list, ScreenInfo screen)
    {
        if (current == null) return;
        var l = CurrentLayout();
        list.AddRect(Vector2.Zero, new Vector2(screen.Width, screen.Height), Veil);
        list.AddRoundedRect(l.CardPos + new Vector2(0, l.MessageSize * 0.3f), l.CardSize, l.MessageSize, new Color(0, 0, 0, 0.25f));
        list.AddRoundedRect(l.CardPos, l.CardSize, l.MessageSize, CardColor);
        var textX = l.CardPos.X + Pad * l.MessageSize;
        var textWidth = l.CardSize.X - 2 * Pad * l.MessageSize;
        var y = l.CardPos.Y + Pad * l.MessageSize;
        y = DrawLines(list, l.TitleLines, textX, y, textWidth, l.TitleSize, TitleColor);
        if (l.TitleLines.Count > 0) y += l.MessageSize * 0.5f;
        DrawLines(list, l.MessageLines, textX, y, textWidth, l.MessageSize, MessageColor);
        var mouse = runtime.Input.mouseFraction * new Vector2(screen.Width, screen.Height);
        DrawButton(list, l, DialogButton.Positive, current.PositiveText, mouse);
        if (current.HasNegative) DrawButton(list, l, DialogButton.Negative, current.NegativeText!, mouse);
        Span<Rect> buttons = stackalloc Rect[2];
        var count = FocusButtons(buttons);
        focus.Draw(list, runtime.Input, buttons[..count], screen.Height);
    }

    float DrawLines(DrawList list, List<string> lines, float x, float y, float width, float size, Color color)
    {
        var advance = size * CardText.LineHeight;
        foreach (var line in lines)
        {
            ref var c = ref list.Add(DrawKind.Text);
            c.Font = Font;
            c.Text = line;
            c.Position = new Vector2(x, y);
            c.Size = new Vector2(width, advance);
            c.FontSize = size;
            c.Color = color;
            c.Align = TextAlign.Left;
            c.NoWrap = true;
            y += advance;
        }
        return y;
    }

    void DrawButton(DrawList list, in Layout l, DialogButton button, string text, Vector2 mouse)
    {
        var r = l.ButtonRect(button);
        var over = r.Contains(mouse);
        var positive = button == DialogButton.Positive;
        var color = pressed == button && over
            ? (positive ? PositivePressed : NegativePressed)
            : over ? (positive ? PositiveHover : NegativeHover) : (positive ? PositiveColor : NegativeColor);
        list.AddRoundedRect(new Vector2(r.x, r.y), new Vector2(r.width, r.height), r.height * 0.25f, color);
        ref var c = ref list.Add(DrawKind.Text);
        c.Font = Font;
        c.Text = text;
        c.Position = new Vector2(r.x, r.y);
        c.Size = new Vector2(r.width, r.height);
        c.FontSize = positive ? l.PositiveSize : l.NegativeSize;
        c.Color = positive ? Color.white : TitleColor;
        c.Align = TextAlign.Center;
        c.VerticalAlign = TextVerticalAlign.Middle;
        c.NoWrap = true;
    }

    /// <summary>Where the parts of a dialog go in a window of a given size, in pixels from the top-left.</summary>
    struct Layout
    {
        public int Width, Height;
        public float TextScale;
        public Vector2 CardPos, CardSize;
        public float TitleSize, MessageSize;
        /// <summary>The buttons' caption sizes: the message's, or less where a caption would not fit its button.</summary>
        public float PositiveSize, NegativeSize;
        public List<string> TitleLines, MessageLines;
        public Rect Positive, Negative;

        public readonly Rect ButtonRect(DialogButton b) => b == DialogButton.Positive ? Positive : Negative;

        public static Layout For(AlertDialog dialog, int width, int height, float textScale = 1f)
        {
            float w = width, h = height;
            var l = new Layout { Width = width, Height = height, TextScale = textScale };
            l.MessageSize = MathF.Max(12f, h * MessageFraction) * textScale;
            l.TitleSize = MathF.Max(14f, h * TitleFraction) * textScale;
            var pad = Pad * l.MessageSize;
            // In a wide window the card keeps a portrait phone's proportions instead of stretching across it.
            var cardWidth = MathF.Min(w, h * MaxColumnAspect) * CardWidthFraction;
            var textWidth = cardWidth - 2 * pad;
            l.TitleLines = string.IsNullOrWhiteSpace(dialog.Title) ? new List<string>() : CardText.Wrap(dialog.Title, textWidth, l.TitleSize);
            l.MessageLines = string.IsNullOrWhiteSpace(dialog.Message) ? new List<string>() : CardText.Wrap(dialog.Message, textWidth, l.MessageSize);
            // The buttons grow with the text, so a larger caption still stands inside its button.
            var buttonHeight = MathF.Max(28f, h * ButtonHeightFraction) * MathF.Max(1f, textScale * 0.8f);
            var titleHeight = l.TitleLines.Count * l.TitleSize * CardText.LineHeight + (l.TitleLines.Count > 0 ? l.MessageSize * 0.5f : 0f);
            var messageAdvance = l.MessageSize * CardText.LineHeight;
            // A message too long for the window is cut short with an ellipsis rather than pushing the buttons off it.
            var room = h * MaxCardFraction - 3 * pad - buttonHeight - titleHeight;
            var fitting = Math.Max(1, (int)(room / messageAdvance));
            if (l.MessageLines.Count > fitting)
            {
                l.MessageLines.RemoveRange(fitting, l.MessageLines.Count - fitting);
                l.MessageLines[^1] += "…";
            }
            var textHeight = titleHeight + l.MessageLines.Count * messageAdvance;
            var cardHeight = pad + textHeight + pad + buttonHeight + pad;
            l.CardSize = new Vector2(cardWidth, cardHeight);
            l.CardPos = new Vector2((w - cardWidth) / 2f, (h - cardHeight) / 2f);
            var buttonsTop = l.CardPos.Y + cardHeight - pad - buttonHeight;
            if (dialog.HasNegative)
            {
                var each = (textWidth - pad) / 2f;
                // The negative button on the left, the positive one on the right, as phones place them.
                l.Negative = new Rect(l.CardPos.X + pad, buttonsTop, each, buttonHeight);
                l.Positive = new Rect(l.CardPos.X + pad + each + pad, buttonsTop, each, buttonHeight);
            }
            else
            {
                var single = MathF.Max(textWidth * 0.5f, MathF.Min(textWidth, CardText.Width(dialog.PositiveText, l.MessageSize) + 2 * pad));
                l.Positive = new Rect(l.CardPos.X + (cardWidth - single) / 2f, buttonsTop, single, buttonHeight);
            }
            l.PositiveSize = CaptionSize(dialog.PositiveText, l.Positive.width - pad, l.MessageSize);
            l.NegativeSize = dialog.HasNegative ? CaptionSize(dialog.NegativeText!, l.Negative.width - pad, l.MessageSize) : l.MessageSize;
            return l;
        }

        /// <summary>The size <paramref name="caption"/> is drawn at to stay within <paramref name="room"/> pixels: <paramref name="size"/>, or less.</summary>
        static float CaptionSize(string caption, float room, float size)
        {
            var width = CardText.Width(caption, size);
            return width <= room || width <= 0 ? size : size * MathF.Max(room, 1f) / width;
        }
    }
}
