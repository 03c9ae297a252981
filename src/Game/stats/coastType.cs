namespace GlobalStatsLib;

/// <summary>The kinds of things that have a price.</summary>
public enum coastType
{
    drink = 0,
    fruit = 1,
    fruitMedium = 2,
    fruitHard = 3,
    glass_s_c = 4,
    glass_m_c = 5,
    glass_h_c = 6,
    none = 7,
}
