/*
 * Tests how a game run is started, handed between threads and cleared away again. GameBoot.Boot
 * does the whole start in one call, while Begin, Finish and Start do it in that order in parts,
 * which lets the content load on another thread. The tests also check that DesignStatics.Reset
 * empties the statics a run leaves filled, and that a failed load closes the window opened beside
 * it.
 */
using System.Reflection;
using Vessoria.Content;
using Vessoria.Engine;
using Vessoria.Engine.Core;
using Vessoria.Gameplay;
using Vessoria.Services;
using Vessoria.Services.Storage;

namespace Vessoria.Tests;

/// <summary>
/// The game keeps its state in statics shared by the whole process, so these tests join a
/// collection, whose tests xUnit runs one after another.
/// </summary>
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
        // Two seconds of play, 120 frames of 1/60, to let the game fill its statics.
        for (var i = 0; i < 120; i++) host.RunFrame();
        // Guards the check below: if no static were filled, an empty list after the reset would
        // prove nothing.
        Assert.Contains(ObjectStatics(), f => f.GetValue(null) != null);

        // While the run's objects are all still alive, so none has cleared its own static on the way out.
        DesignStatics.Reset();

        // Collects type and field names, so a failure says which static the reset list lacks.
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
        // The drink and the seed from the settings must survive the pass through the first scene.
        Assert.Equal(4, Game.itemIndex);
        Assert.Equal(9, runtime.Seed);
    }

    [Fact]
    public async Task The_first_part_of_a_boot_opens_the_store_and_leaves_the_content_to_the_rest()
    {
        PreferencesStore? store = null;
        var runtime = GameBoot.Begin(new BootSettings { Seed = 5, OpenStore = log => store = PreferencesStore.InMemory(log) });
        Assert.NotNull(store);
        Assert.Same(store, runtime.Prefs);
        // A negative index means the scene is not registered yet, which shows that Begin left the
        // content alone.
        Assert.True(runtime.Scenes.IndexOf(ContentPack.FirstScene) < 0);
        // The rest runs on another thread, as a window run boots it.
        using var booted = await Task.Run(() =>
        {
            // These settings name no store to open, as the runtime already holds the one from
            // Begin.
            GameBoot.Finish(runtime, new BootSettings { Seed = 5 });
            GameBoot.Start(runtime, ContentPack.FirstScene);
            return runtime;
        }, TestContext.Current.CancellationToken);
        // The boot ran on a pool thread, so the test's own thread takes over the runtime before
        // looking at Current.
        booted.MakeCurrent();
        Assert.Equal(ContentPack.FirstScene, booted.Scenes.ActiveScene.name);
        Assert.Same(booted, GameRuntime.Current);
    }

    /// <summary>A boot that fails on its own thread fails the run here, and leaves no window open.</summary>
    [Fact(Timeout = 60_000)]
    public void A_boot_that_fails_beside_the_opening_window_fails_the_run_and_closes_the_window()
    {
        var options = CommandLine.Parse(["--frames", "1", "--ads", "offline"], TextWriter.Null, TextWriter.Null, out _)!;
        using var begun = GameBoot.Begin(new BootSettings { Seed = 4 });
        // Throws accepts this exact type only, so the loader's exception must come out of the run
        // as it is, not wrapped in an AggregateException.
        var thrown = Assert.Throws<InvalidOperationException>(() => WindowRun.Run(options, scripted: false, begun, ContentPack.AssetsFolder,
            _ => throw new InvalidOperationException("broken content"), _ => new HostOptions(), trace: null));
        Assert.Equal("broken content", thrown.Message);
        Assert.False(Raylib_cs.Raylib.IsWindowReady());
    }
}
