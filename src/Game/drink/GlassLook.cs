using Vessoria.Engine.Rendering;

namespace Vessoria.Gameplay;

/// <summary>
/// The one place where the glass's picture is changed: the renderer of the drink's "Glass" object, drawn over
/// the liquid. Only the picture changes; the glass's outline comes from the drink's corners, so nothing the
/// drink computes from it moves.
/// </summary>
public static class GlassLook
{
    /// <summary>The name of the drink's child that draws the glass.</summary>
    public const string GlassObject = "Glass";

    /// <summary>The renderer that draws the glass of <paramref name="drink"/>, or null when it has none.</summary>
    public static SpriteRenderer? RendererOf(Drink drink) => drink.transform.Find(GlassObject)?.gameObject.GetComponent<SpriteRenderer>();

    /// <summary>Draws <paramref name="drink"/>'s glass with <paramref name="picture"/>; false when the drink has no glass to dress.</summary>
    public static bool Dress(Drink drink, Sprite picture)
    {
        var renderer = RendererOf(drink);
        if (renderer == null) return false;
        renderer.sprite = picture;
        return true;
    }
}
