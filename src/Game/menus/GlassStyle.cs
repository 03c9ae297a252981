using GlobalStatsLib;
using Vessoria.Engine.Rendering;

namespace Vessoria.Gameplay;

/// <summary>One glass the player can pour into: its stored name, its picture over the drink, its price tier and the name the player reads.</summary>
[Serializable]
public sealed class GlassStyle
{
    public string id = "";
    public Sprite? picture;
    /// <summary>
    /// The picture's asset path while <see cref="picture"/> is not loaded: it is loaded when the glass is first poured
    /// into, and asked for ahead when the glass panel opens, so the glasses nobody pours into hold no memory.
    /// </summary>
    public string? picturePath;
    public coastType price = coastType.glass_s_c;
    /// <summary>The glass's name in the player's language ("Frosted", "Матовый").</summary>
    public string title = "";
}
