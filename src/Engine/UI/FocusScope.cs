using Vessoria.Engine.Core;

namespace Vessoria.Engine.UI;

/// <summary>
/// A part of a screen that takes the focus while it is open: a dialog, an offer, a panel. When it opens with
/// the keys in use, its <see cref="defaultButton"/> (or its first control in reading order) takes the focus;
/// when it closes, the focus goes back to the control that had it before. While one is open the arrow keys
/// and the stick move the focus even on a screen whose canvas leaves them to the scene.
/// </summary>
public sealed class FocusScope : Component
{
    /// <summary>True keeps the focus among the scope's own controls (a dialog); false lets Tab and the arrows leave it (a panel beside its tabs).</summary>
    public bool modal = true;
    /// <summary>The control focused when the scope opens: the safe one of a dialog (cancel, close). Null: its first control.</summary>
    public Button? defaultButton;

    internal Button? returnTo;
    internal bool pendingFocus;

    protected internal override void OnEnable() => UiSystem.Of(Runtime).Open(this);

    protected internal override void OnDisable() => UiSystem.Of(Runtime).Close(this);
}
