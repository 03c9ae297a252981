using Vessoria.Engine.Core;
using Vessoria.Engine.UI;

namespace PolicyPopup;

/// <summary>One layout of the consent window: its card, header, body with the link, and OK button.</summary>
public sealed class PolicyWindow : Component
{
    public Image? windowImage;
    public RichText? headerText;
    public RichText? mainText;
    public Button? okButton;
    public RichText? okText;

    /// <summary>Applies a look to the window's pieces; the first image on or under the button takes the button picture.</summary>
    public PolicyViewStyle Style
    {
        set
        {
            if (windowImage != null)
            {
                windowImage.sprite = value.windowImageSprite;
                windowImage.color = value.windowImageColor;
            }
            if (headerText != null) headerText.color = value.headerTextColor;
            if (mainText != null) mainText.color = value.mainTextColor;
            if (okText != null) okText.color = value.okTextColor;
            if (okButton != null && okButton.gameObject.GetComponentInChildren<Image>(includeInactive: true) is { } face) face.sprite = value.okButtonSprite;
        }
    }
}
