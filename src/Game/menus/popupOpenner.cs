using Vessoria.Engine.Core;
using Vessoria.Engine.UI;

namespace Vessoria.Gameplay;

/// <summary>A button that shows its popup when hidden and hides it when shown.</summary>
public sealed class popupOpenner : Component
{
    public GameObject? ObjPOPUP;

    bool status
    {
        get => ObjPOPUP != null && ObjPOPUP.activeSelf;
        set => ObjPOPUP?.SetActive(value);
    }

    protected override void Start() => GetComponent<Button>()?.onClick.AddListener(() => status = !status);
}
