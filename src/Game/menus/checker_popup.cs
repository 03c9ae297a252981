using Vessoria.Engine.Core;
using Vessoria.Engine.Rendering;
using Vessoria.Engine.UI;

namespace Vessoria.Gameplay;

/// <summary>
/// Two tabs, fruit and glass, each opening its own panel and closing the other; the tab of the open panel
/// closes both, and so do Escape (through the HUD) and a press anywhere off the open panel and the tabs. The
/// tabs show an open or an idle picture. The state is shown from the first press on.
/// </summary>
public sealed class checker_popup : Component
{
    public GameObject? fruit_noda;
    public GameObject? glass_noda;
    public popup_stat status = popup_stat.all_close;
    public Sprite? f_idle, f_open;
    public Sprite? g_idle, g_open;
    public Button? f_button;
    public Button? g_butoon;
    /// <summary>The glasses of the glass panel, asked to get their pictures ready when it opens.</summary>
    public GlassChooser? glasses;

    /// <summary>Whether a panel is open.</summary>
    public bool IsOpen => status != popup_stat.all_close;

    protected override void Start()
    {
        f_button?.onClick.AddListener(() => Openner(open_elemet.fruit));
        g_butoon?.onClick.AddListener(() => Openner(open_elemet.glass));
    }

    protected override void Update()
    {
        // A press on the glass (or anywhere off the open panel and the tabs) puts the panel away.
        if (!IsOpen || !Input.GetMouseButtonDown(0)) return;
        var target = UiSystem.Of(Runtime).PointerTarget;
        if (target != null && (Within(target.transform, OpenPanel()) || Within(target.transform, f_button) || Within(target.transform, g_butoon))) return;
        Close();
    }

    /// <summary>Closes the open panel, if any; true when one was open.</summary>
    public bool Close()
    {
        if (!IsOpen) return false;
        fruit_noda?.SetActive(false);
        glass_noda?.SetActive(false);
        Show(f_idle, g_idle);
        status = popup_stat.all_close;
        return true;
    }

    GameObject? OpenPanel() => status == popup_stat.fruit_openned ? fruit_noda : status == popup_stat.glass_openned ? glass_noda : null;

    static bool Within(Transform t, Component? c) => c != null && Within(t, c.gameObject);

    static bool Within(Transform? t, GameObject? root)
    {
        if (root == null) return false;
        for (; t != null; t = t.parent)
        {
            if (t.gameObject == root) return true;
        }
        return false;
    }

    /// <summary>The state a press of <paramref name="element"/> leads to from <paramref name="current"/>.</summary>
    public static popup_stat Next(popup_stat current, open_elemet element) => (current, element) switch
    {
        (popup_stat.fruit_openned, open_elemet.fruit) => popup_stat.all_close,
        (popup_stat.glass_openned, open_elemet.glass) => popup_stat.all_close,
        (_, open_elemet.fruit) => popup_stat.fruit_openned,
        _ => popup_stat.glass_openned,
    };

    void Openner(open_elemet element)
    {
        SoundController.Instance?.Play("click", false);
        var next = Next(status, element);
        switch (next)
        {
            case popup_stat.fruit_openned:
                glass_noda?.SetActive(false);
                fruit_noda?.SetActive(true);
                Show(f_open, g_idle);
                break;
            case popup_stat.glass_openned:
                fruit_noda?.SetActive(false);
                glass_noda?.SetActive(true);
                glasses?.PrepareGlasses();
                Show(f_idle, g_open);
                break;
            default:
                fruit_noda?.SetActive(false);
                glass_noda?.SetActive(false);
                Show(f_idle, g_idle);
                break;
        }
        status = next;
    }

    void Show(Sprite? fruitPicture, Sprite? glassPicture)
    {
        var f = f_button?.GetComponent<Image>();
        if (f != null) f.sprite = fruitPicture;
        var g = g_butoon?.GetComponent<Image>();
        if (g != null) g.sprite = glassPicture;
    }
}
