namespace Vessoria.Engine.UI;

/// <summary>
/// A component that takes clicks on its UI object: the pointer went down on one of the object's raycast
/// targets (or a child's that no button claims) and came up over the same object.
/// </summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
