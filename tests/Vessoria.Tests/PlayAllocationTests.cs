using R3;
using Vessoria.Content;
using Vessoria.Engine;
using Vessoria.Engine.Core;
using Vessoria.Engine.Rendering;
using Vessoria.Gameplay;

namespace Vessoria.Tests;

/// <summary>
/// The game scene, headless, once each kind of moment has happened (so what is made on first use exists): a fruit
/// dropped from the panel again allocates nothing, nor does a refill of the glass, and writing the trace of pouring,
/// refilling and dropping frames allocates next to nothing.
/// </summary>
[Collection(GameRuns.Name)]
public sealed class PlayAllocationTests : IDisposable
{
    GameRuntime runtime = null!;
    GameHost host = null!;
    readonly string folder = Directory.CreateTempSubdirectory("vessoria-alloc-").FullName;
    TraceWriter? trace;

    /// <summary>Boots the game scene with <paramref name="drink"/> and lets its first pour run.</summary>
    void Start(int drink = 0)
    {
        runtime = GameBoot.Boot(new BootSettings { Seed = 12345, Drink = drink }, "Game");
        host = new GameHost(runtime, new HeadlessPlatform { Paced = false }, new HostOptions { FixedDelta = 1.0 / 60 });
        Frames(240);
    }

    public void Dispose()
    {
        trace?.Dispose();
        runtime?.Dispose();
        DesignStatics.Reset();
        Directory.Delete(folder, recursive: true);
    }

    int frame;

    void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            host.RunFrame();
            trace?.Write(frame++, runtime);
        }
    }

    static Drink TheDrink => Component.FindFirstObjectByType<Drink>() ?? throw new InvalidOperationException("no drink");

    /// <summary>Turns the glass over until it is empty, then shakes it and lets it fill up again.</summary>
    void PourOutAndRefill()
    {
        PourOut();
        Refill();
    }

    /// <summary>Turns the glass over until it is empty and stands it up again.</summary>
    void PourOut()
    {
        host.Device.TiltOverride = 150;
        for (var i = 0; i < 600 && !TheDrink.isEmpty; i++) Frames(1);
        Assert.True(TheDrink.isEmpty, "the glass never emptied");
        host.Device.TiltOverride = 0;
        Frames(60);
    }

    /// <summary>Shakes the empty glass and lets it fill up, and its drops settle.</summary>
    void Refill()
    {
        host.Device.ShakeNextFrame();
        Frames(1);
        Assert.True(Drink.isFilling.Value, "the shake did not start a refill");
        for (var i = 0; i < 900 && Drink.isFilling.Value; i++) Frames(1);
        Assert.False(Drink.isFilling.Value, "the refill never ended");
        Frames(60);
    }

    /// <summary>Drops a fruit as its panel does, and lets it fall into the glass and settle.</summary>
    GameObject DropFromPanel(string kind)
    {
        var fruit = Fruits.Get(kind) ?? throw new InvalidOperationException("no free " + kind);
        popFruitHanddler.inst!.Inst(fruit, TipeAddingScores.none, 0, false);
        Frames(120);
        return fruit;
    }

    static long Allocated(Action play)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        play();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>The pool's object goes back when it leaves the glass, and the next drop of its kind takes it again.</summary>
    [Fact]
    public void A_fruit_dropped_again_from_the_panel_allocates_nothing()
    {
        Start();
        var hud = GameUI.Instance!;
        // A few times: the physics library keeps the contacts it made for later, and its store fills on the first falls.
        GameObject orange = null!;
        for (var i = 0; i < 4; i++)
        {
            orange = DropFromPanel("orange");
            hud.DestroyStack(orange);
            Frames(30);
        }
        var stack = hud.ReturnList.Count;
        GameObject? again = null;
        Assert.Equal(0, Allocated(() =>
        {
            again = DropFromPanel("orange");
            hud.DestroyStack(again);
            Frames(30);
        }));
        Assert.Same(orange, again);
        Assert.Equal(stack, hud.ReturnList.Count);
    }

    /// <summary>
    /// The shake, the pour with its bubbles bursting every half second (in a fizzy drink), the fruit and ice thrown
    /// in and the settling: all of it on what the first refills made. Every pooled fruit is taken out once first, as
    /// a long game does; the first use of each makes its body.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(3, true)]
    public void A_refill_after_the_first_ones_allocates_nothing_and_still_bursts_the_bubbles(int drink, bool fizzy)
    {
        Start(drink);
        for (var i = 0; i < 3; i++) PourOutAndRefill();
        foreach (var fruit in Fruits.pool) fruit.SetActive(true);
        Frames(2);
        foreach (var fruit in Fruits.pool) GameUI.Instance!.DestroyStack(fruit);
        PourOut();
        var emitter = TheDrink.gameObject.Child("DrinkLine")?.Child("Bubbles")?.GetComponent<ParticleEmitter>();
        Assert.Equal(fizzy, emitter != null);
        var drops = new int[1];
        using var counting = popFruitHanddler.drop.Subscribe(drops, static (_, n) => n[0]++);
        var bursts = emitter?.Bursts ?? 0;

        Assert.Equal(0, Allocated(Refill));

        Assert.InRange(drops[0], 7, 10);
        // The pour lasts about 2.7 s: five bursts of its own, and one with each drop.
        if (emitter != null) Assert.Equal(5 + drops[0], emitter.Bursts - bursts);
    }

    /// <summary>The trace of a frame, its drink, buttons, drops and sounds, goes through reused buffers.</summary>
    [Fact]
    public void Writing_the_trace_allocates_at_most_64_bytes_a_frame()
    {
        Start();
        trace = new TraceWriter(Path.Combine(folder, "trace.jsonl"));
        PourOutAndRefill();
        GameUI.Instance!.DestroyStack(DropFromPanel("orange"));
        const int frames = 300;
        var bare = Allocated(() =>
        {
            for (var i = 0; i < frames; i++) host.RunFrame();
        });
        var traced = Allocated(() => Frames(frames));
        Assert.True(traced - bare <= 64 * frames, "the trace allocated " + (traced - bare) / frames + " bytes a frame");
    }
}
