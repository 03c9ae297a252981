/*
 * Lays out a one-canvas scene on a 540 by 960 screen, with or without a button near the top-left
 * corner, and asks DebugOverlay.Place where a 300 by 120 panel would go. With nothing in the
 * corner the panel sits at the origin; with the button it moves down but stays at the left edge.
 */
using System.Numerics;
using Vessoria.Desktop.Window;
using Vessoria.Engine;
using Vessoria.Engine.Core;
using Vessoria.Engine.UI;

namespace Vessoria.Desktop.Tests;

/// <summary>The F3 panel keeps off the controls it would cover at the window's top-left.</summary>
public class DebugOverlayTests
{
    [Theory]
    [InlineData(true, 80f)]
    [InlineData(false, 0f)]
    public void The_panel_stands_below_a_button_at_the_top_left_and_in_the_corner_without_one(bool withButton, float expectedY)
    {
        using var runtime = new GameRuntime(randomSeed: 1);
        runtime.Screen.Width = 540;
        runtime.Screen.Height = 960;
        runtime.Scenes.Register("Main", _ =>
        {
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            if (!withButton) return;
            // A back button 60 pixels wide, 12 in from the corner, at half scale.
            var go = new GameObject("Back");
            go.transform.SetParent(canvas.transform, false);
            var rt = go.AddComponent<RectTransform>();
            // At half scale the button covers pixels 12 to 72 downwards (24 / 2, then 120 / 2
            // more), so the expected 80 leaves 8 pixels between it and the panel.
            rt.SetAnchored(new Vector2(0, 1), new Vector2(120, 120), new Vector2(24, -24));
            go.AddComponent<Image>();
            go.AddComponent<Button>();
        });
        runtime.LoadFirstScene("Main");
        runtime.Step(1 / 60.0);

        var at = DebugOverlay.Place(runtime, new Vector2(300, 120));
        Assert.Equal(0f, at.X);
        Assert.Equal(expectedY, at.Y, 3);
    }
}
