using System.Numerics;
using Vessoria.Engine.Assets;
using Vessoria.Engine.Core;
using Vessoria.Engine.UI;
using Vessoria.Gameplay;

namespace Vessoria.Content;

/// <summary>The HUD's snapshot button, in the bottom-right corner above the banner, opposite the tabs, and the clip button beside it.</summary>
public static class HudSnapshot
{
    public static GlassSnapshot Build(ResourceStore res, GameObject canvas, GameObject column)
    {
        var (button, _) = UiKit.RoundButton(res, column, "SnapshotButton", "icon_snapshot", UiKit.Dark, new Vector2(1f, 0f), Choosers.TabSize,
            new Vector2(-Choosers.Margin, UiKit.BannerRoom + Choosers.Margin));
        var snapshot = button.gameObject.AddComponent<GlassSnapshot>();
        snapshot.button = button;
        snapshot.hud = canvas.GetComponent<CanvasGroup>() ?? canvas.AddComponent<CanvasGroup>();
        return snapshot;
    }

    /// <summary>The clip button, to the left of the snapshot button, with its ring of progress round it.</summary>
    public static GlassClip BuildClip(ResourceStore res, GameObject column)
    {
        var (button, _) = UiKit.RoundButton(res, column, "ClipButton", "icon_clip", UiKit.Dark, new Vector2(1f, 0f), Choosers.TabSize,
            new Vector2(-Choosers.Margin - Choosers.TabSize - Choosers.TabGap, UiKit.BannerRoom + Choosers.Margin));
        var clip = button.gameObject.AddComponent<GlassClip>();
        clip.button = button;
        var ringObj = UiKit.Child(button.gameObject, "Progress", new Vector2(0.5f, 0.5f), new Vector2(Choosers.TabSize * 0.86f, Choosers.TabSize * 0.86f), Vector2.Zero);
        var ring = ringObj.AddComponent<ProgressRing>();
        ring.color = UiKit.Accent;
        clip.ring = ring;
        return clip;
    }
}
