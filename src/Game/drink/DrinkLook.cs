using Vessoria.Engine.Rendering;

namespace Vessoria.Gameplay;

public sealed partial class Drink
{
    /// <summary>Opacity of the liquid while the drink's picture is see-through: enough of the room shows through it.</summary>
    const float SeeThroughLiquidAlpha = 0.6f;

    Material? lookMaterial;
    bool lookKnown;
    Color liquidColour;

    /// <summary>
    /// Whether the drink's picture lets what lies behind the drink show: its material draws it see-through
    /// (a camera backdrop is live). The drink's camera then leaves the view uncleared and the liquid itself
    /// turns partly see-through, so the room shows through it.
    /// </summary>
    public bool IsSeeThrough => ownRenderer?.material is { } m && m.Tint.a < 1f;

    /// <summary>Takes up a change of the picture's material; nothing happens while it stays the same.</summary>
    void FollowMaterial()
    {
        var material = ownRenderer?.material;
        if (lookKnown && material == lookMaterial) return;
        if (!lookKnown && waterlineRenderer != null) liquidColour = waterlineRenderer.color;
        lookKnown = true;
        lookMaterial = material;
        var seeThrough = IsSeeThrough;
        cam.clearWithColor = !seeThrough;
        if (waterlineRenderer != null) waterlineRenderer.color = seeThrough ? liquidColour.WithAlpha(liquidColour.a * SeeThroughLiquidAlpha) : liquidColour;
    }
}
