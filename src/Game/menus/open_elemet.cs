namespace Vessoria.Gameplay;

/// <summary>The chooser's tab that was pressed.</summary>
public enum open_elemet
{
    fruit = 0,
    glass = 1,
}
