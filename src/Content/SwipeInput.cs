using Vessoria.Engine.Core;
using Vessoria.Gameplay;

namespace Vessoria.Content;

/// <summary>The game screen's swipes: the area (everywhere but the buttons) and the manager it switches on.</summary>
public static class SwipeInput
{
    public static SwipeManager Build()
    {
        var go = new GameObject("SwipeManager");
        var area = go.AddComponent<SwipeArea>();
        var manager = go.AddComponent<SwipeManager>();
        area.manager = manager;
        return manager;
    }
}
