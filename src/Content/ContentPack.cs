using Vessoria.Engine;
using Vessoria.Engine.Assets;
using Vessoria.Engine.Audio;



namespace Vessoria.Content;

/// <summary>Puts the game's scenes and templates into a runtime.</summary>
public static class ContentPack
{
    /// <summary>The scene the game opens on: the consent window, which moves on to <see cref="MenuScene"/>.</summary>
    public static string FirstScene => PolicyScene.Name;

    /// <summary>The start screen, where a run that skips the consent scene begins.</summary>
    public static string MenuScene => StartScene.Name;

    /// <summary>Where the assets were copied beside the program.</summary>
    public static string AssetsFolder => Path.Combine(AppContext.BaseDirectory, "Assets");

    /// <summary>The game's scenes, in build order.</summary>
    public static IReadOnlyList<string> SceneNames { get; } = [PolicyScene.Name, StartScene.Name, SelectScene.Name, GameScene.Name, CameraDebugScene.Name];

    public static void Register(GameRuntime runtime, string? assetsFolder = null)
    {
        var res = runtime.Resources;
        res.Root = assetsFolder ?? AssetsFolder;
        DrinkTemplates.Register(res);
        res.RegisterTemplate("SoundPlayer", () =>
        {
            var holder = Templates.Create("SoundPlayer");
            var source = holder.AddComponent<AudioSource>();
            source.clip = res.LoadClip("Sounds/click.wav");
            holder.AddComponent<Gameplay.SoundPlayer>().audioSource = source;
            return holder;
        });
        runtime.Scenes.Register(PolicyScene.Name, scene => PolicyScene.Build(scene, runtime));
        runtime.Scenes.Register(StartScene.Name, scene => StartScene.Build(scene, runtime));
        runtime.Scenes.Register(SelectScene.Name, scene => SelectScene.Build(scene, runtime));
        runtime.Scenes.Register(GameScene.Name, scene => GameScene.Build(scene, runtime));
        runtime.Scenes.Register(CameraDebugScene.Name, scene => CameraDebugScene.Build(scene, runtime));
    }
}
