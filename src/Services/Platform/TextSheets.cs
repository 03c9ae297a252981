using System.Numerics;
using Vessoria.Engine;
using Vessoria.Engine.Devices;
using Vessoria.Engine.Rendering;
using Vessoria.Engine.UI;

namespace Vessoria.Services.Platform;

/// <summary>How a paragraph of a <see cref="TextSheet"/> is set.</summary>
public enum SheetStyle
{
    /// <summary>Running text.</summary>
    Body,
    /// <summary>The start of a part of the sheet: larger, darker.</summary>
    Heading,
    /// <summary>The name of one entry (a library, a licence): bold.</summary>
    Entry,
    /// <summary>A line of an entry ("Licence: MIT"): running text set close under the line before.</summary>
    Detail,
}

/// <summary>One paragraph of a sheet: wrapped to the card's width when the sheet is laid out.</summary>
public readonly record struct SheetParagraph(string Text, SheetStyle Style = SheetStyle.Body);

/// <summary>A long text to read on a card: a title, paragraphs that <see cref="Load"/> gives the first time the
/// sheet opens, and a button that closes it.</summary>
public sealed class TextSheet(string title, string closeText, Func<IReadOnlyList<SheetParagraph>> load)
{
    public string Title { get; } = title;
    public string CloseText { get; } = closeText;
    public Func<IReadOnlyList<SheetParagraph>> Load { get; } = load;
}

/// <summary>
/// A card over the game that shows a long text and scrolls it: the mouse wheel, a drag on the text, the arrow
/// keys, the D-pad and the stick (a few lines at a time, repeating while held), Page Up / Page Down and the pad's
/// LB / RB (a page), Home / End. Escape, the pad's B, Return or A (on the close button's focus) or the close
/// button close it. While it is up it holds the input. The text is broken into lines once for a window size and
/// text size; a frame only moves the offset and draws the lines in view, so it allocates nothing, scrolling or not.
/// </summary>
public sealed class TextSheets : IFrameSystem, IOverlay, IModal
{
    /// <summary>Above adverts, below dialogs, so a dialog asked for meanwhile still shows.</summary>
    public const int Order = 1045;

    const float MaxColumnAspect = 0.75f, CardWidthFraction = 0.92f, CardHeightFraction = 0.92f;
    const float TitleFraction = 0.03f, BodyFraction = 0.02f, ButtonHeightFraction = 0.06f;
    const float Pad = 1.1f;
    /// <summary>Lines a step of the keys or a notch of the wheel moves.</summary>
    const int StepLines = 3;
    /// <summary>How far the pointer may move, in pixels, before a press on the text counts as a drag.</summary>
    const float DragSlop = 4f;

    static readonly Color Veil = new(0, 0, 0, 0.6f);
    static readonly Color CardColor = new(0.99f, 0.98f, 0.96f);
    static readonly Color TitleColor = new(0.1f, 0.1f, 0.13f);
    static readonly Color BodyColor = new(0.22f, 0.22f, 0.27f);
    static readonly Color HeadingColor = new(0.55f, 0.27f, 0.08f);
    static readonly Color RuleColor = new(0.85f, 0.82f, 0.78f);
    static readonly Color TrackColor = new(0, 0, 0, 0.06f), ThumbColor = new(0, 0, 0, 0.3f);
    static readonly Color ButtonColor = new(0.2f, 0.45f, 0.75f), ButtonHover = new(0.27f, 0.53f, 0.84f), ButtonPressed = new(0.15f, 0.36f, 0.62f);

    struct Line
    {
        public string Text;
        public float Y, Size;
        public SheetStyle Style;
    }

    readonly GameRuntime runtime;
    readonly ModalFocus focus = new();
    readonly List<Line> lines = new();
    readonly List<string> titleLines = new();
    TextSheet? current;
    IReadOnlyList<SheetParagraph>? paragraphs;
    bool closedThisFrame, laidOut, pressingClose, pressingText, dragging;
    float scroll, contentHeight, pressY, lastY;
    int layoutWidth, layoutHeight;
    float layoutScale;
    Vector2 cardPos, cardSize;
    Rect textArea, closeButton;
    float titleSize, bodySize, closeSize;

    public TextSheets(GameRuntime runtime) => this.runtime = runtime;

    /// <summary>The runtime's sheet service, registered as its overlay, frame system and modal the first time.</summary>
    public static TextSheets Install(GameRuntime runtime) => ModalServices.Install(runtime, static r => new TextSheets(r));

    public int OverlayOrder => Order;
    /// <summary>The fonts the sheet is drawn with; null for the default font.</summary>
    public Font? Font { get; set; }
    public Font? BoldFont { get; set; }
    /// <summary>The sheet on screen, if any.</summary>
    public TextSheet? Showing => current;
    public bool HoldsInput => current != null || closedThisFrame;
    /// <summary>How far the text is scrolled, in pixels from its top.</summary>
    public float Scroll => scroll;
    /// <summary>The farthest the text scrolls: its height less the room it has.</summary>
    public float MaxScroll
    {
        get
        {
            if (current == null) return 0;
            EnsureLayout();
            return MathF.Max(0, contentHeight - textArea.height);
        }
    }
    /// <summary>The height of one line of running text, in pixels.</summary>
    public float LineAdvance
    {
        get
        {
            if (current == null) return 0;
            EnsureLayout();
            return bodySize * CardText.LineHeight;
        }
    }
    /// <summary>Where the text is shown, in window pixels from the top-left.</summary>
    public Rect TextArea
    {
        get
        {
            EnsureLayout();
            return textArea;
        }
    }
    /// <summary>The close button, in window pixels from the top-left.</summary>
    public Rect CloseButton
    {
        get
        {
            EnsureLayout();
            return closeButton;
        }
    }
    /// <summary>The sheet's paragraphs, once it has loaded them.</summary>
    public IReadOnlyList<SheetParagraph>? Paragraphs => paragraphs;

    /// <summary>Opens <paramref name="sheet"/> at its top, in place of any sheet up now.</summary>
    public void Show(TextSheet sheet)
    {
        ArgumentNullException.ThrowIfNull(sheet);
        current = sheet;
        paragraphs = null;
        laidOut = false;
        scroll = 0;
        pressingClose = pressingText = dragging = false;
        focus.Reset();
    }

    public void Close()
    {
        if (current == null) return;
        current = null;
        paragraphs = null;
        lines.Clear();
        closedThisFrame = true;
    }

    /// <summary>Moves the text to <paramref name="offset"/> pixels from its top, kept within the text.</summary>
    public void ScrollTo(float offset)
    {
        if (current == null) return;
        scroll = Math.Clamp(offset, 0, MaxScroll);
    }

    public void Update(float unscaledDeltaTime)
    {
        closedThisFrame = false;
        if (current == null) return;
        EnsureLayout();
        var input = runtime.Input;
        if (input.RawKeyDown(Key.Escape))
        {
            Close();
            return;
        }
        Span<Rect> buttons = [closeButton];
        if (focus.Update(input, buttons, 0) == 0)
        {
            Close();
            return;
        }
        var line = bodySize * CardText.LineHeight;
        var page = MathF.Max(line, textArea.height - 2 * line);
        var target = scroll;
        if (input.navMove == NavDirection.Down) target += StepLines * line;
        else if (input.navMove == NavDirection.Up) target -= StepLines * line;
        if (input.RawKeyDown(Key.PageDown) || input.RawPadButtonDown(PadButton.RB)) target += page;
        if (input.RawKeyDown(Key.PageUp) || input.RawPadButtonDown(PadButton.LB)) target -= page;
        if (input.RawKeyDown(Key.Home)) target = 0;
        if (input.RawKeyDown(Key.End)) target = float.MaxValue;
        if (input.mouseScroll.Y != 0) target -= input.mouseScroll.Y * StepLines * line;

        var mouse = input.mouseFraction * new Vector2(runtime.Screen.Width, runtime.Screen.Height);
        if (input.RawMouseButtonDown(0))
        {
            pressingClose = closeButton.Contains(mouse);
            pressingText = !pressingClose && textArea.Contains(mouse);
            dragging = false;
            pressY = lastY = mouse.Y;
        }
        else if (pressingText && input.RawMouseButton(0))
        {
            if (!dragging && MathF.Abs(mouse.Y - pressY) > DragSlop) dragging = true;
            if (dragging) target -= mouse.Y - lastY;
            lastY = mouse.Y;
        }
        if (input.RawMouseButtonUp(0))
        {
            var closes = pressingClose && closeButton.Contains(mouse);
            pressingClose = pressingText = dragging = false;
            if (closes)
            {
                Close();
                return;
            }
        }
        scroll = Math.Clamp(target, 0, MathF.Max(0, contentHeight - textArea.height));
    }

    void EnsureLayout()
    {
        if (current == null) return;
        var screen = runtime.Screen;
        var textScale = TextScale.Current(runtime);
        if (laidOut && layoutWidth == screen.Width && layoutHeight == screen.Height && layoutScale == textScale) return;
        paragraphs ??= LoadParagraphs(current);
        var keepShare = laidOut && contentHeight > 0 ? scroll / contentHeight : 0;
        layoutWidth = screen.Width;
        layoutHeight = screen.Height;
        layoutScale = textScale;
        laidOut = true;
        float w = screen.Width, h = screen.Height;
        bodySize = MathF.Max(11f, h * BodyFraction) * textScale;
        titleSize = MathF.Max(14f, h * TitleFraction) * textScale;
        var pad = Pad * bodySize;
        var cardWidth = MathF.Min(w, h * MaxColumnAspect) * CardWidthFraction;
        var cardHeight = h * CardHeightFraction;
        cardSize = new Vector2(cardWidth, cardHeight);
        cardPos = new Vector2((w - cardWidth) / 2f, (h - cardHeight) / 2f);
        var textWidth = cardWidth - 2 * pad;
        titleLines.Clear();
        titleLines.AddRange(CardText.Wrap(current.Title, textWidth, titleSize));
        var titleHeight = titleLines.Count * titleSize * CardText.LineHeight;
        var buttonHeight = MathF.Max(28f, h * ButtonHeightFraction) * MathF.Max(1f, textScale * 0.8f);
        var top = cardPos.Y + pad + titleHeight + pad * 0.6f;
        var bottom = cardPos.Y + cardHeight - pad - buttonHeight - pad * 0.6f;
        // The scroll bar sits in the right padding, so the text keeps the card's width.
        textArea = new Rect(cardPos.X + pad, top, textWidth, MathF.Max(bodySize, bottom - top));
        closeSize = bodySize * 1.15f;
        var closeWidth = MathF.Min(textWidth, MathF.Max(textWidth * 0.45f, CardText.Width(current.CloseText, closeSize) + 2 * pad));
        closeButton = new Rect(cardPos.X + (cardWidth - closeWidth) / 2f, cardPos.Y + cardHeight - pad - buttonHeight, closeWidth, buttonHeight);
        closeSize = MathF.Min(closeSize, closeSize * (closeWidth - pad) / MathF.Max(1f, CardText.Width(current.CloseText, closeSize)));

        lines.Clear();
        var y = 0f;
        foreach (var p in paragraphs)
        {
            var size = p.Style == SheetStyle.Heading ? bodySize * 1.3f : bodySize;
            if (p.Style == SheetStyle.Heading && y > 0) y += bodySize * 0.8f;
            if (p.Style == SheetStyle.Entry && y > 0) y += bodySize * 0.5f;
            // Bold letters are wider than the estimate's regular ones.
            var measured = p.Style is SheetStyle.Body or SheetStyle.Detail ? size : size * 1.1f;
            foreach (var text in CardText.Wrap(p.Text, textWidth, measured))
            {
                lines.Add(new Line { Text = text, Y = y, Size = size, Style = p.Style });
                y += size * CardText.LineHeight;
            }
            if (p.Style == SheetStyle.Heading) y += bodySize * 0.3f;
            else if (p.Style == SheetStyle.Body) y += bodySize * 0.35f;
            else if (p.Style == SheetStyle.Detail) y += bodySize * 0.1f;
        }
        contentHeight = y;
        scroll = Math.Clamp(keepShare * contentHeight, 0, MathF.Max(0, contentHeight - textArea.height));
    }

    IReadOnlyList<SheetParagraph> LoadParagraphs(TextSheet sheet)
    {
        try
        {
            return sheet.Load();
        }
        catch (Exception e) when (!runtime.RethrowComponentErrors)
        {
            runtime.Log.Error("A sheet's text could not be made: " + e);
            return [new SheetParagraph(e.Message)];
        }
    }

    public void Draw(DrawList list, ScreenInfo screen)
    {
        if (current == null) return;
        EnsureLayout();
        list.AddRect(Vector2.Zero, new Vector2(screen.Width, screen.Height), Veil);
        list.AddRoundedRect(cardPos + new Vector2(0, bodySize * 0.3f), cardSize, bodySize, new Color(0, 0, 0, 0.25f));
        list.AddRoundedRect(cardPos, cardSize, bodySize, CardColor);
        var pad = Pad * bodySize;
        var y = cardPos.Y + pad;
        for (var i = 0; i < titleLines.Count; i++)
        {
            AddText(list, BoldFont ?? Font, titleLines[i], new Vector2(textArea.x, y), textArea.width, titleSize, TitleColor, TextAlign.Left);
            y += titleSize * CardText.LineHeight;
        }
        list.AddRect(new Vector2(textArea.x, textArea.y - pad * 0.35f), new Vector2(textArea.width, MathF.Max(1f, bodySize * 0.08f)), RuleColor);

        ref var clip = ref list.Add(DrawKind.ClipBegin);
        clip.Position = new Vector2(textArea.x, textArea.y);
        clip.Size = new Vector2(textArea.width + pad, textArea.height);
        for (var i = FirstVisible(); i < lines.Count; i++)
        {
            var l = lines[i];
            var top = textArea.y + l.Y - scroll;
            if (top > textArea.y + textArea.height) break;
            var color = l.Style == SheetStyle.Heading ? HeadingColor : l.Style == SheetStyle.Entry ? TitleColor : BodyColor;
            var font = l.Style is SheetStyle.Body or SheetStyle.Detail ? Font : BoldFont ?? Font;
            AddText(list, font, l.Text, new Vector2(textArea.x, top), textArea.width, l.Size, color, TextAlign.Left);
        }
        list.Add(DrawKind.ClipEnd);
        DrawScrollBar(list, pad);

        var mouse = runtime.Input.mouseFraction * new Vector2(screen.Width, screen.Height);
        var over = closeButton.Contains(mouse);
        var buttonColor = pressingClose && over ? ButtonPressed : over ? ButtonHover : ButtonColor;
        list.AddRoundedRect(new Vector2(closeButton.x, closeButton.y), new Vector2(closeButton.width, closeButton.height), closeButton.height * 0.25f, buttonColor);
        ref var c = ref list.Add(DrawKind.Text);
        c.Font = Font;
        c.Text = current.CloseText;
        c.Position = new Vector2(closeButton.x, closeButton.y);
        c.Size = new Vector2(closeButton.width, closeButton.height);
        c.FontSize = closeSize;
        c.Color = Color.white;
        c.Align = TextAlign.Center;
        c.VerticalAlign = TextVerticalAlign.Middle;
        c.NoWrap = true;
        Span<Rect> buttons = [closeButton];
        focus.Draw(list, runtime.Input, buttons, screen.Height);
    }

    void DrawScrollBar(DrawList list, float pad)
    {
        if (contentHeight <= textArea.height) return;
        var width = MathF.Max(3f, pad * 0.3f);
        var x = textArea.x + textArea.width + (pad - width) / 2f;
        list.AddRoundedRect(new Vector2(x, textArea.y), new Vector2(width, textArea.height), width / 2f, TrackColor);
        var thumb = MathF.Max(width * 3f, textArea.height * textArea.height / contentHeight);
        var travel = textArea.height - thumb;
        var at = textArea.y + travel * (scroll / (contentHeight - textArea.height));
        list.AddRoundedRect(new Vector2(x, at), new Vector2(width, thumb), width / 2f, ThumbColor);
    }

    // The first line whose bottom is below the top of the text area: the lines are in order, so a halving search.
    int FirstVisible()
    {
        int lo = 0, hi = lines.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            var l = lines[mid];
            if (l.Y + l.Size * CardText.LineHeight <= scroll) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    static void AddText(DrawList list, Font? font, string text, Vector2 at, float width, float size, Color color, TextAlign align)
    {
        ref var c = ref list.Add(DrawKind.Text);
        c.Font = font;
        c.Text = text;
        c.Position = at;
        c.Size = new Vector2(width, size * CardText.LineHeight);
        c.FontSize = size;
        c.Color = color;
        c.Align = align;
        c.NoWrap = true;
    }
}
