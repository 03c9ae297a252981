using Vessoria.Engine;
using Vessoria.Engine.Core;
using Vessoria.Engine.Devices;
using Vessoria.Engine.UI;



namespace Vessoria.Gameplay;

/// <summary>The start screen's play button and back key: play pours a drink; Escape here quits.</summary>
public sealed class StartScreen : Component
{
    public Button? play;
    public string gameScene = "Game";

    protected override void Start() => play?.onClick.AddListener(Play);

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape)) Runtime.Platform.Quit();
    }

    public void Play()
    {
        SoundController.Instance?.Play("click", false);
        Scenes.LoadScene(gameScene);
        AdmobController.Instance?.SceneLoading();
    }
}
