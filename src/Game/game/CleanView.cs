using Vessoria.Engine.Core;
using Vessoria.Engine.Devices;
using Vessoria.Engine.UI;
using Vessoria.Services;
using Vessoria.Services.Platform;

namespace Vessoria.Gameplay;

/// <summary>
/// The glass alone on the screen: every screen canvas (the HUD's controls, the hints, the camera button's), the
/// toasts and the banner are hidden until H, Escape or a click brings them back. Anything that then covers the
/// game (an interstitial, a dialog, the rewarded video) brings them back as it comes up. Pictures of the glass
/// hide the same things for the frames they are read from (<see cref="Hold"/>).
/// </summary>
public sealed class CleanView : Component
{
    public static CleanView? Instance;

    // The groups hidden, with what each had, put back as they were.
    readonly List<Hidden> hidden = new();
    int holds;
    bool applied;

    readonly record struct Hidden(CanvasGroup Group, float Alpha, bool Interactable, bool BlocksRaycasts);

    /// <summary>Whether the player has asked for the clean view (H) and it has not come back yet.</summary>
    public bool Clean { get; private set; }
    /// <summary>Whether the controls are hidden now: the player's clean view or a picture being taken.</summary>
    public bool Applied => applied;

    /// <summary>The scene's clean view; one made on <paramref name="owner"/>'s object where the scene has none.</summary>
    public static CleanView For(Component owner)
    {
        if (Instance != null && !Instance.IsDestroyed) return Instance;
        return owner.GetComponent<CleanView>() ?? owner.gameObject.AddComponent<CleanView>();
    }

    protected override void Awake()
    {
        if (Instance == null || Instance.IsDestroyed) Instance = this;
    }

    protected override void OnDisable()
    {
        Clean = false;
        holds = 0;
        Apply(false);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// The frame's keys and clicks for the clean view; true when it took the frame's Escape (the controls came
    /// back, and Escape does nothing else).
    /// </summary>
    public bool Step()
    {
        var input = Input;
        if (!Clean)
        {
            if (input.GetKeyDown(Key.H)) SetClean(true);
            return false;
        }
        // Something came up over the game (it holds the input): it is seen with the controls.
        if (input.Blocked || input.GetKeyDown(Key.H) || input.GetMouseButtonDown(0) || input.GetMouseButtonDown(1))
        {
            SetClean(false);
            return false;
        }
        if (!input.GetKeyDown(Key.Escape)) return false;
        SetClean(false);
        return true;
    }

    /// <summary>Hides the controls (true) or brings them back (false), as H does.</summary>
    public void SetClean(bool clean)
    {
        Clean = clean;
        Apply(Clean || holds > 0);
    }

    /// <summary>Hides the controls for a picture until the matching <see cref="Release"/>, whatever the player's view.</summary>
    public void Hold()
    {
        holds++;
        Apply(true);
    }

    /// <summary>Ends one <see cref="Hold"/>; the controls come back unless the player's clean view or another hold keeps them hidden.</summary>
    public void Release()
    {
        if (holds > 0) holds--;
        Apply(Clean || holds > 0);
    }

    void Apply(bool hide)
    {
        if (hide == applied) return;
        applied = hide;
        if (Runtime.Toasts is ToastOverlay toasts) toasts.Hidden = hide;
        Runtime.Ads.BannerHidden = hide;
        if (hide)
        {
            hidden.Clear();
            var canvases = UiSystem.Of(Runtime).Canvases;
            for (var i = 0; i < canvases.Count; i++)
            {
                var canvas = canvases[i];
                // A canvas drawn with a camera of the scene is part of the picture (the camera's backdrop).
                if (canvas.worldCamera != null) continue;
                var group = canvas.GetComponent<CanvasGroup>() ?? canvas.gameObject.AddComponent<CanvasGroup>();
                hidden.Add(new Hidden(group, group.alpha, group.interactable, group.blocksRaycasts));
                group.alpha = 0f;
                group.interactable = false;
                group.blocksRaycasts = false;
            }
            return;
        }
        for (var i = 0; i < hidden.Count; i++)
        {
            var h = hidden[i];
            if (h.Group.IsDestroyed) continue;
            h.Group.alpha = h.Alpha;
            h.Group.interactable = h.Interactable;
            h.Group.blocksRaycasts = h.BlocksRaycasts;
        }
        hidden.Clear();
    }
}
