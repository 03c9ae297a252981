using Vessoria.Engine.Core;



namespace Vessoria.Engine.UI;

/// <summary>Settings shared by everything on its object and below: fading, and whether it takes the pointer.</summary>
public sealed class CanvasGroup : Component
{
    /// <summary>Multiplies the alpha of every graphic below; nested groups multiply together.</summary>
    public float alpha = 1f;
    /// <summary>False makes every button below unpressable (drawn in its disabled colour); the graphics still block the pointer.</summary>
    public bool interactable = true;
    /// <summary>False lets the pointer pass through every graphic below, as if they were not raycast targets.</summary>
    public bool blocksRaycasts = true;
}
