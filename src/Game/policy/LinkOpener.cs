using Vessoria.Engine.Core;
using Vessoria.Engine.UI;
using Vessoria.Gameplay;

namespace PolicyPopup;

/// <summary>Opens the link a click lands on in the rich-text label on its own object; a click beside every link does nothing.</summary>
public sealed class LinkOpener : Component, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData)
    {
        var label = GetComponent<RichText>();
        var link = label?.FindLink(eventData.position);
        if (link != null) Links.Open(Runtime, link);
    }
}
