using System.Numerics;
using Vessoria.Engine.Assets;
using Vessoria.Engine.Core;
using Vessoria.Engine.UI;
using Vessoria.Gameplay;

namespace Vessoria.Content;

/// <summary>The HUD's snapshot button, in the bottom-right corner above the banner, opposite the tabs.</summary>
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
}
