using Vessoria.Engine.Core;
using Vessoria.Engine.Rendering;
using Vessoria.Engine.UI;

namespace Vessoria.Gameplay;

/// <summary>
/// The camera backdrop's on/off button: a tap switches the backdrop on or off; every frame the drink's
/// picture gets the material that suits the backdrop's state and the button the matching picture. While it
/// is enabled, the device helper's "open the camera" switches the backdrop on too.
/// </summary>
// The scenes know the button by this name, lower case and all.
#pragma warning disable CS8981
public sealed class camstat : Component
#pragma warning restore CS8981
{
    /// <summary>The image whose sprite shows the button's state.</summary>
    public Image img = null!;
    /// <summary>Shown while the camera picture is not live: tap to switch it on.</summary>
    public Sprite? On;
    /// <summary>Shown while the camera picture is live: tap to switch it off.</summary>
    public Sprite? Off;
    /// <summary>The backdrop this button controls.</summary>
    public rawBtn rb = null!;
    /// <summary>The drink picture's material while the camera picture is live.</summary>
    public Material? CamMat;
    /// <summary>The drink picture's material otherwise.</summary>
    public Material? NotCamMat;
    /// <summary>The drink whose picture is switched; found in the scene when not set.</summary>
    public Drink? drink;

    SpriteRenderer? drinkRenderer;
    Action? switchOn;

    protected override void Start()
    {
        var button = GetComponent<Button>();
        button?.onClick.AddListener(Toggle);
    }

    /// <summary>Switches the backdrop off when it is live, on otherwise.</summary>
    public void Toggle() => rb.gameObject.SetActive(!rb.isEnable);

    protected override void OnEnable()
    {
        if (NativeFeatues.nativeJavaClass is not { } helper) return;
        switchOn ??= SwitchOn;
        helper.CameraOpener = switchOn;
    }

    protected override void OnDisable()
    {
        if (NativeFeatues.nativeJavaClass is { } helper && helper.CameraOpener == switchOn) helper.CameraOpener = null;
    }

    void SwitchOn()
    {
        if (!rb.isEnable && !rb.gameObject.activeSelf) rb.gameObject.SetActive(true);
    }

    protected override void Update()
    {
        var live = rb.isEnable;
        if (drink == null || drink.IsDestroyed)
        {
            drink = FindFirstObjectByType<Drink>();
            drinkRenderer = null;
        }
        else
        {
            drinkRenderer ??= drink.GetComponent<SpriteRenderer>();
            var wanted = live ? CamMat : NotCamMat;
            if (drinkRenderer != null && drinkRenderer.material != wanted) drinkRenderer.material = wanted;
        }
        img.sprite = live ? Off : On;
    }
}
