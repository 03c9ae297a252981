using System.Globalization;
using System.Numerics;
using Vessoria.Engine.Core;
using Vessoria.Engine.Rendering;
using Vessoria.Engine.UI;

namespace Vessoria.Gameplay;

/// <summary>
/// Makes every reward seen: a small "+3" rises from where the coins were earned and fades away. The glass's
/// reward rises from the middle of the glass, an object's from the edge of the screen where it fell out.
/// The labels are pooled; a reward once the pool is warm makes no garbage beyond a number not seen before.
/// </summary>
public sealed class RewardPopups : Component
{
    /// <summary>How long a label lives, seconds of game time.</summary>
    public const float LifeSeconds = 1.0f;
    /// <summary>How far a label rises in its life, reference units.</summary>
    public const float Rise = 170f;
    /// <summary>Labels made before the first reward.</summary>
    public const int WarmLabels = 6;
    /// <summary>The most labels at once; past it the oldest is taken for the newest.</summary>
    public const int MaxLabels = 24;
    const float FadeStart = 0.45f;
    const float PopSeconds = 0.12f;
    const float PopFromScale = 0.6f;
    const int CachedTexts = 64;

    public Font? font;
    /// <summary>Label text size, reference units.</summary>
    public float fontSize = 76;
    public Color color = new(1f, 0.84f, 0.32f);
    public Color shadowColor = new(0.2f, 0.1f, 0f, 0.55f);
    /// <summary>Where the glass's reward starts, reference units from the layer's centre.</summary>
    public Vector2 glassOffset = new(0, -230);
    /// <summary>Room kept clear at the layer's bottom (the banner's strip), reference units.</summary>
    public float bottomRoom;
    /// <summary>How far inside the screen's edges a label starts, reference units.</summary>
    public float edgeMargin = 40;

    readonly List<RewardLabel> labels = new();
    readonly Dictionary<double, string> texts = new();
    NumberFormatInfo format = NumberFormatInfo.InvariantInfo;
    RectTransform? layer;
    float labelHeight;

    /// <summary>The pooled labels, showing or not.</summary>
    public IReadOnlyList<RewardLabel> Labels => labels;

    protected override void Awake()
    {
        layer = GetComponent<RectTransform>();
        labelHeight = fontSize * 1.4f;
        for (var i = 0; i < WarmLabels; i++) labels.Add(MakeLabel());
    }

    protected override void Start() => format = NumberForm.For(Runtime.Platform.Language);

    /// <summary>Shows the reward of a glass drunk empty, rising from the middle of the glass.</summary>
    public void FromGlass(double amount)
    {
        var size = LayerSize();
        Show(amount, size * 0.5f + glassOffset);
    }

    /// <summary>
    /// Shows the worth of an object that fell out, at the edge of the screen where it left, in its column:
    /// <paramref name="world"/> is where it was, <paramref name="view"/> the camera it was drawn through.
    /// </summary>
    public void FromFallOut(double amount, Vector3 world, Camera? view)
    {
        view ??= Camera.main;
        var size = LayerSize();
        var at = size * 0.5f;
        var screen = Runtime.Screen;
        if (view != null && screen.Width > 0 && screen.Height > 0)
        {
            var pixels = view.WorldToScreenPoint(world);
            at = new Vector2(pixels.X / screen.Width * size.X, (1 - pixels.Y / screen.Height) * size.Y);
        }
        Show(amount, at);
    }

    /// <summary>Shows "+amount" rising from <paramref name="at"/> (reference units from the layer's bottom-left), kept inside the screen.</summary>
    public void Show(double amount, Vector2 at)
    {
        if (!(amount > 0)) return;
        var text = Text(amount);
        // Bold digits and signs are about 0.7 em wide: the label's box is the text's, so it is kept whole on screen.
        var box = new Vector2(fontSize * (0.7f * text.Length + 0.4f), labelHeight);
        var size = LayerSize();
        var half = box * 0.5f;
        var minX = MathF.Min(edgeMargin + half.X, size.X * 0.5f);
        var minY = MathF.Min(bottomRoom + edgeMargin + half.Y, size.Y * 0.5f);
        var maxY = MathF.Max(minY, size.Y - edgeMargin - half.Y - Rise);
        at = new Vector2(Math.Clamp(at.X, minX, MathF.Max(minX, size.X - minX)), Math.Clamp(at.Y, minY, maxY));

        var label = Take();
        label.Amount = amount;
        label.Origin = at;
        label.Age = 0;
        label.Rect.sizeDelta = box;
        label.Text.text = text;
        label.Shadow.text = text;
        label.Root.SetActive(true);
        Place(label);
    }

    protected override void Update()
    {
        var dt = Time.deltaTime;
        for (var i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (!label.IsShowing) continue;
            label.Age += dt;
            if (label.Age >= LifeSeconds) label.Root.SetActive(false);
            else Place(label);
        }
    }

    static void Place(RewardLabel label)
    {
        var t = Math.Clamp(label.Age / LifeSeconds, 0f, 1f);
        var rise = 1 - (1 - t) * (1 - t);
        label.Rect.anchoredPosition = label.Origin + new Vector2(0, Rise * rise);
        label.Group.alpha = t <= FadeStart ? 1f : 1f - (t - FadeStart) / (1f - FadeStart);
        var pop = label.Age >= PopSeconds ? 1f : PopFromScale + (1 - PopFromScale) * (label.Age / PopSeconds);
        label.Root.transform.LocalScale = new Vector3(pop, pop, 1);
    }

    RewardLabel Take()
    {
        RewardLabel? oldest = null;
        for (var i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (!label.IsShowing) return label;
            if (oldest == null || label.Age > oldest.Age) oldest = label;
        }
        if (labels.Count < MaxLabels || oldest == null)
        {
            var made = MakeLabel();
            labels.Add(made);
            return made;
        }
        return oldest;
    }

    string Text(double amount)
    {
        if (texts.TryGetValue(amount, out var text)) return text;
        if (texts.Count >= CachedTexts) texts.Clear();
        text = NumberForm.Signed(amount, format);
        texts.Add(amount, text);
        return text;
    }

    Vector2 LayerSize()
    {
        if (layer == null) return new Vector2(1080, 1920);
        var r = layer.rect;
        return new Vector2(r.width, r.height);
    }

    RewardLabel MakeLabel()
    {
        var root = new GameObject("Reward");
        root.transform.SetParent(transform, false);
        var rect = root.AddComponent<RectTransform>();
        rect.SetAnchored(Vector2.Zero, new Vector2(fontSize * 2, labelHeight));
        rect.pivot = new Vector2(0.5f, 0.5f);
        var group = root.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        var shadowObj = new GameObject("Shadow");
        shadowObj.transform.SetParent(root.transform, false);
        shadowObj.AddComponent<RectTransform>().SetStretch(fontSize * 0.05f, -fontSize * 0.05f, -fontSize * 0.05f, fontSize * 0.05f);
        var shadow = MakeText(shadowObj, shadowColor);
        var textObj = new GameObject("Amount");
        textObj.transform.SetParent(root.transform, false);
        textObj.AddComponent<RectTransform>().SetStretch();
        var text = MakeText(textObj, color);
        root.SetActive(false);
        return new RewardLabel(root, rect, group, text, shadow);
    }

    Text MakeText(GameObject go, Color tint)
    {
        var text = go.AddComponent<Text>();
        text.font = font;
        text.fontSize = fontSize;
        text.color = tint;
        text.alignment = TextAnchor.MiddleCenter;
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        return text;
    }
}
