namespace Vessoria.Gameplay;

/// <summary>Which of the chooser's panels is open.</summary>
public enum popup_stat
{
    fruit_openned = 0,
    glass_openned = 1,
    all_close = 2,
}
