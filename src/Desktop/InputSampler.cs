using System.Numerics;
using Raylib_cs;
using Vessoria.Engine.Devices;

namespace Vessoria.Desktop;

/// <summary>Copies the keyboard and mouse into the engine's raw input once a frame.</summary>
static class InputSampler
{
    public static void Sample(Input input, int width, int height)
    {
        // The queue keeps presses that were released again before this frame, so quick taps are not lost.
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed())
        {
            var key = KeyMap.FromRaylib(k);
            if (key != Key.None) input.SetKey(key, true);
        }
        foreach (var key in KeyMap.All)
        {
            var down = Raylib.IsKeyDown(KeyMap.ToRaylib(key)) || (key == Key.Enter && Raylib.IsKeyDown(KeyboardKey.KpEnter));
            input.SetKey(key, down);
        }

        var mouse = Raylib.GetMousePosition();
        var w = Math.Max(1, width);
        var h = Math.Max(1, height);
        input.SetMouse(new Vector2(mouse.X, h - mouse.Y), new Vector2(mouse.X / w, mouse.Y / h));
        input.SetMouseButton(0, Pressed(MouseButton.Left));
        input.SetMouseButton(1, Pressed(MouseButton.Right));
        input.SetMouseButton(2, Pressed(MouseButton.Middle));
        input.SetScroll(Raylib.GetMouseWheelMoveV());
    }

    static bool Pressed(MouseButton b) => Raylib.IsMouseButtonDown(b) || Raylib.IsMouseButtonPressed(b);
}
