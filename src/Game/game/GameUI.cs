using Vessoria.Engine;
using Vessoria.Engine.Core;
using Vessoria.Engine.Devices;
using Vessoria.Engine.Rendering;
using Vessoria.Engine.UI;

namespace Vessoria.Gameplay;

/// <summary>
/// The game scene's HUD: the pulsing shake hint, the back button and key (Escape closes an open panel first),
/// the stack of objects in play, the rewards seen.
/// </summary>
public sealed class GameUI : Component
{
    const float HintMinAlpha = 0.2f;
    const float HintSwing = 0.8f;

    public static GameUI? Instance;
    public Text? shakeText;
    public List<GameObject> GOList = new();
    public Button? Back;
    /// <summary>The "+3" labels that rise where coins are earned.</summary>
    public RewardPopups? rewards;
    /// <summary>The fruit and glass tabs: Escape puts an open panel away before it leaves the drink.</summary>
    public checker_popup? panels;
    /// <summary>The clean view (H): while it is on, Escape only brings the controls back.</summary>
    public CleanView? clean;

    public List<GameObject> ReturnList => GOList;

    protected override void Awake()
    {
        Instance = this;
        if (shakeText != null) shakeText.text = LanguageNames.EnglishName(Runtime.Platform.Language) == LanguageNames.Russian ? "Потряси!" : "Shake!";
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start() => Back?.onClick.AddListener(BackAction);

    protected override void Update()
    {
        if (shakeText != null && shakeText.gameObject.activeSelf)
            shakeText.color = Color.white.WithAlpha(HintAlpha(Time.time));
        var escapeTaken = clean != null && clean.Step();
        if (!escapeTaken && Input.GetKeyDown(Key.Escape) && (panels == null || !panels.Close())) BackAction();
    }

    /// <summary>The hint's alpha: a triangle wave from 0.2 up to 1.0 and back, 1.6 s a period.</summary>
    public static float HintAlpha(float time)
    {
        var period = 2 * HintSwing;
        var t = time % period;
        if (t < 0) t += period;
        return HintMinAlpha + (t <= HintSwing ? t : period - t);
    }

    /// <summary>Stops the sounds, plays "back", returns to the start screen and counts the change.</summary>
    public void BackAction()
    {
        SoundController.Instance?.AllStop();
        SoundController.Instance?.Play("back", false);
        Scenes.LoadScene("Start");
        AdmobController.Instance?.SceneLoading();
    }

    public void SetSteck(GameObject obj) => GOList.Add(obj);

    /// <summary>Takes the object off the stack (if it is there) and switches it off.</summary>
    public void DestroyStack(GameObject obj)
    {
        GOList.Remove(obj);
        obj.SetActive(false);
    }
}
