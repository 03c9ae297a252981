using System.Reflection;
using Vessoria.Content;
using Vessoria.Engine;
using Vessoria.Engine.Core;
using Vessoria.Gameplay;
using Vessoria.Services;
using Vessoria.Services.Storage;

namespace Vessoria.Tests;

[Collection(GameRuns.Name)]
public class BootTests
{
    /// <summary>Every static that holds a live component or scene object, found by reflection over the game.</summary>
    static IEnumerable<FieldInfo> ObjectStatics() =>
        typeof(Drink).Assembly.GetTypes()
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            .Where(f => !f.IsLiteral && !f.IsInitOnly && (typeof(Engine.Core.Component).IsAssignableFrom(f.FieldType) || typeof(Engine.Core.GameObject).IsAssignableFrom(f.FieldType)));

    [Fact]
    public void The_one_reset_list_forgets_every_object_a_played_run_holds_in_a_static()
    {
        using var runtime = GameBoot.Boot(new BootSettings { Seed = 8 }, "Game");
        var host = new GameHost(runtime, new HeadlessPlatform { Paced = false }, new HostOptions { FixedDelta = 1.0 / 60 });
        for (var i = 0; i < 120; i++) host.RunFrame();
        Assert.Contains(ObjectStatics(), f => f.GetValue(null) != null);

        // While the run's objects are all still alive, so none has cleared its own static on the way out.
        DesignStatics.Reset();

        var left = ObjectStatics().Where(f => f.GetValue(null) != null).Select(f => f.DeclaringType!.Name + "." + f.Name).ToList();
        Assert.Empty(left);
        Assert.Equal(0, Game.itemIndex);
        Assert.False(Drink.isFilling.Value);
        Assert.Equal(0, Fruits.FreeCount);
    }

    [Fact]
    public void A_boot_in_a_later_scene_passes_through_the_first_so_its_kept_controllers_exist()
    {
        using var runtime = GameBoot.Boot(new BootSettings { Seed = 9, Drink = 4 }, "Game");
        Assert.Equal("Game", runtime.Scenes.ActiveScene.name);
        Assert.NotNull(SoundController.Instance);
        Assert.NotNull(AdmobController.Instance);
        Assert.Equal(4, Game.itemIndex);
        Assert.Equal(9, runtime.Seed);
    }

    [Fact]
    public void The_store_is_handed_on_before_the_content_is_registered_so_the_window_can_open_meanwhile()
    {
        PreferencesStore? store = null, seen = null;
        var registered = true;
        using var runtime = GameBoot.Boot(new BootSettings
        {
            Seed = 5,
            OpenStore = log => store = PreferencesStore.InMemory(log),
            StoreOpened = r =>
            {
                seen = r.Prefs;
                registered = r.Scenes.IndexOf(ContentPack.FirstScene) >= 0;
            },
        });
        Assert.NotNull(store);
        Assert.Same(store, seen);
        Assert.False(registered);
        Assert.Equal(ContentPack.FirstScene, runtime.Scenes.ActiveScene.name);
    }

    /// <summary>A boot that fails on its own thread fails the run here, before or after the window was started, and leaves no window open.</summary>
    [Theory(Timeout = 60_000)]
    [InlineData(false)]
    [InlineData(true)]
    public void A_boot_that_fails_beside_the_opening_window_fails_the_run_and_closes_the_window(bool afterTheStore)
    {
        if (afterTheStore) Assert.SkipUnless(!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display");
        var options = CommandLine.Parse(["--frames", "1", "--ads", "offline"], TextWriter.Null, TextWriter.Null, out _)!;
        GameRuntime FailingBoot(BootSettings s)
        {
            // After the store, the window has been started on the other thread by the time this fails.
            if (afterTheStore) GameBoot.Create(s).Dispose();
            throw new InvalidOperationException("broken content");
        }
        var thrown = Assert.Throws<InvalidOperationException>(() => WindowRun.Run(options, scripted: false, new BootSettings { Seed = 4 },
            FailingBoot, _ => new HostOptions(), trace: null));
        Assert.Equal("broken content", thrown.Message);
        Assert.False(Raylib_cs.Raylib.IsWindowReady());
    }
}
