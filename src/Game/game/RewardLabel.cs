using System.Numerics;
using Vessoria.Engine.Core;
using Vessoria.Engine.UI;

namespace Vessoria.Gameplay;

/// <summary>One pooled "+3" of the reward popups: a label with its shadow under a fading group.</summary>
public sealed class RewardLabel
{
    internal RewardLabel(GameObject root, RectTransform rect, CanvasGroup group, Text text, Text shadow)
    {
        Root = root;
        Rect = rect;
        Group = group;
        Text = text;
        Shadow = shadow;
    }

    public GameObject Root { get; }
    public RectTransform Rect { get; }
    public CanvasGroup Group { get; }
    public Text Text { get; }
    public Text Shadow { get; }
    /// <summary>Where it started, reference units from the layer's bottom-left.</summary>
    public Vector2 Origin { get; internal set; }
    /// <summary>Seconds since it was shown.</summary>
    public float Age { get; internal set; }
    /// <summary>The amount it shows.</summary>
    public double Amount { get; internal set; }
    public bool IsShowing => Root.activeSelf;
}
