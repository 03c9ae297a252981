using GlobalStatsLib;

namespace Vessoria.Content;

/// <summary>A glass to pour into: its stored name, its picture over the drink, its picture on the panel, its price tier and names.</summary>
public sealed record GlassDef(string Id, string Picture, string Thumb, coastType Price, string NameEn, string NameRu);

/// <summary>The glasses of the glass panel, the plain one first (the one a stored glass that no longer exists gives way to).</summary>
public static class GlassCatalogue
{
    public static readonly IReadOnlyList<GlassDef> All =
    [
        new("plain", "Sprites/glass_front.png", "Sprites/Ui/glass_thumb_plain.png", coastType.glass_s_c, "Plain", "Простой"),
        new("faceted", "Sprites/glass_faceted.png", "Sprites/Ui/glass_thumb_faceted.png", coastType.glass_m_c, "Faceted", "Гранёный"),
        new("frosted", "Sprites/glass_frosted.png", "Sprites/Ui/glass_thumb_frosted.png", coastType.glass_h_c, "Frosted", "Матовый"),
    ];

    /// <summary>The glass stored as <paramref name="id"/>, or the plain one when there is none by that name.</summary>
    public static GlassDef Chosen(string id)
    {
        foreach (var def in All)
        {
            if (string.Equals(def.Id, id, StringComparison.Ordinal)) return def;
        }
        return All[0];
    }
}
