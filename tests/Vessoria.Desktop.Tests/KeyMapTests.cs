/*
 * Checks the key table in both directions: each engine key must give a keyboard key that no other
 * engine key gives, and that key must lead back to it.
 */
using Raylib_cs;
using Vessoria.Desktop.Input;

namespace Vessoria.Desktop.Tests;

public class KeyMapTests
{
    [Fact]
    public void Every_engine_key_has_its_own_keyboard_key_and_maps_back()
    {
        var seen = new HashSet<KeyboardKey>();
        foreach (var key in KeyMap.All)
        {
            var k = KeyMap.ToRaylib(key);
            Assert.NotEqual(KeyboardKey.Null, k);
            Assert.True(seen.Add(k), $"{key} shares {k}");
            Assert.Equal(key, KeyMap.FromRaylib(k));
        }
        // The loop starts from engine keys, so it cannot reach a second keyboard key for the same
        // engine key, or one that stands for none.
        Assert.Equal(Engine.Devices.Key.Enter, KeyMap.FromRaylib(KeyboardKey.KpEnter));
        Assert.Equal(Engine.Devices.Key.Tab, KeyMap.FromRaylib(KeyboardKey.Tab));
        Assert.Equal(Engine.Devices.Key.None, KeyMap.FromRaylib(KeyboardKey.CapsLock));
    }
}
