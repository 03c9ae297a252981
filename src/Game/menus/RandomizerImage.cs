using Vessoria.Engine.Core;
using Vessoria.Engine.Rendering;

namespace Vessoria.Gameplay;

/// <summary>Shows a picture chosen at random from its list each time it is enabled; an empty list shows none.</summary>
public sealed class RandomizerImage : Component
{
    public List<Sprite> spList = new();

    protected override void OnEnable()
    {
        var renderer = GetComponent<SpriteRenderer>();
        if (renderer != null) renderer.sprite = MyUtils.RandomElement(spList);
    }
}
