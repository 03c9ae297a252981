/*
 * Checks the order in which components receive FixedUpdate, Update and LateUpdate. A named script
 * builds a scene through Built and AddKind, changes it over a few frames and returns its Fixture;
 * the theory then steps once more, so that the last change takes effect, and compares one traced
 * frame with the expected labels. Frame does that tracing and groups the labels by phase. Two
 * further tests cover a component re-enabled in the middle of a walk, and the allocations of
 * steady frames with components that write no trace of their own.
 */
using Vessoria.Engine.Core;

namespace Vessoria.Engine.Tests;

public class UpdateOrderTests
{
    /// <summary>
    /// Lower orders run first: the expected strings put -5 before a component without the
    /// attribute, and 5 after it.
    /// </summary>
    [UpdateOrder(-5)] sealed class Early : TraceComponent;
    [UpdateOrder(5)] class Late : TraceComponent;
    [UpdateOrder(5)] sealed class AlsoLate : TraceComponent;
    /// <summary>
    /// Has no attribute of its own, so it shows that the 5 on Late is inherited: in "o a s l" it
    /// runs after the plain a, and before l only because it started first.
    /// </summary>
    sealed class LateByBase : Late;
    /// <summary>
    /// Its own -5 wins over the inherited 5, which puts o ahead of the plain a.
    /// </summary>
    [UpdateOrder(-5)] sealed class EarlyOverBase : Late;

    /// <summary>
    /// Pairs a game with its components by label, so that scripts can reach them after the build.
    /// The dictionary belongs to the caller and is filled through AddTo; asking for an unknown
    /// label throws.
    /// </summary>
    sealed class Fixture(TestGame game, Dictionary<string, TraceComponent> parts)
    {
        public TestGame Game => game;
        public TraceComponent this[string label] => parts[label];

        /// <summary>Adds a component on an object of its own: it starts in the next frame.</summary>
        public void Add<T>(string label) where T : TraceComponent, new() => AddTo<T>(new GameObject(label), label);

        /// <summary>
        /// Labels must be unique within a scene, since a repeated one replaces the earlier entry,
        /// and free of colons, since Frame cuts a trace entry at its first colon.
        /// </summary>
        public void AddTo<T>(GameObject go, string label) where T : TraceComponent, new() => parts[label] = game.Add<T>(go, label);
    }

    /// <summary>Starts a, b and c, each on an object of its own, in that order.</summary>
    static Fixture Abc() => Built("a", "b", "c");

    /// <summary>The scene built with the components listed, each on an object of its own: "late x" is a Late labelled x, a bare label a plain component.</summary>
    static Fixture Built(params string[] parts)
    {
        var all = new Dictionary<string, TraceComponent>();
        // Assigned inside the callback because the fixture needs the game that With passes in.
        // With must have run the callback by the time it returns, or f would still be null at the
        // end.
        Fixture? f = null;
        var game = TestGame.With((_, g) =>
        {
            f = new Fixture(g, all);
            foreach (var part in parts) AddKind(f, part);
        });
        return f!;
    }

    static void AddKind(Fixture f, string part)
    {
        // Only a split into exactly two pieces is read as kind and label: "late x" gives ("late",
        // "x"), while "a" gives ("plain", "a").
        var (kind, label) = part.Split(' ') is [var k, var l] ? (k, l) : ("plain", part);
        switch (kind)
        {
            case "plain": f.Add<TraceComponent>(label); break;
            case "early": f.Add<Early>(label); break;
            case "late": f.Add<Late>(label); break;
            case "alsoLate": f.Add<AlsoLate>(label); break;
            case "lateByBase": f.Add<LateByBase>(label); break;
            case "earlyOverBase": f.Add<EarlyOverBase>(label); break;
            // A misspelt kind fails the test here instead of quietly building a scene with a
            // component missing.
            default: throw new ArgumentException(part);
        }
    }

    /// <summary>One frame with one fixed step: who ran, in order, for each of FixedUpdate, Update and LateUpdate.</summary>
    static string Frame(TestGame game)
    {
        // Discards what earlier frames traced, so that the loop below reads this step alone.
        game.TakeTrace();
        game.Step(0.02);
        var phases = new[] { "FixedUpdate", "Update", "LateUpdate" };
        var ran = new List<string>[3];
        for (var i = 0; i < 3; i++) ran[i] = new List<string>();
        foreach (var entry in game.Trace)
        {
            // "a:Update" is cut into label "a" and phase "Update", index 1, so a lands in ran[1].
            // Entries with another name give -1 and are left out.
            var colon = entry.IndexOf(':');
            var phase = Array.IndexOf(phases, entry[(colon + 1)..]);
            if (phase >= 0) ran[phase].Add(entry[..colon]);
        }
        game.TakeTrace();
        return string.Join(" / ", ran.Select(r => string.Join(" ", r)));
    }

    /// <summary>
    /// Attribute arguments can't hold delegates, so the theory passes a key and looks the script up
    /// here. Keys must match the InlineData strings exactly, and a call builds a fresh scene.
    /// </summary>
    static readonly Dictionary<string, Func<Fixture>> Scripts = new()
    {
        ["in the order they started"] = () => Abc(),
        ["started later on the first object, it runs last"] = () =>
        {
            var f = Abc();
            f.Game.Step(0.02);
            // Placed on a's object, the first one, to show that n's place comes from when it
            // starts and not from where it sits.
            f.AddTo<TraceComponent>(f["a"].gameObject, "n");
            return f;
        },
        ["disabled and enabled again, it joins the end"] = () =>
        {
            var f = Abc();
            f.Game.Step(0.02);
            f["a"].enabled = false;
            // This frame walks the lists while a is off, which is what costs it its place; the
            // script that re-enables without a step in between keeps it.
            f.Game.Step(0.02);
            f["a"].enabled = true;
            return f;
        },
        ["its object switched off and on, it joins the end"] = () =>
        {
            var f = Abc();
            f.Game.Step(0.02);
            f["b"].gameObject.SetActive(false);
            f.Game.Step(0.02);
            f["b"].gameObject.SetActive(true);
            return f;
        },
        ["back before its list is walked again, it keeps its place"] = () =>
        {
            var f = Abc();
            f.Game.Step(0.02);
            f["a"].enabled = false;
            f["a"].enabled = true;
            return f;
        },
        ["a later order started first runs after"] = () => Built("late l", "a", "b"),
        ["an earlier order started last runs before"] = () =>
        {
            var f = Abc();
            f.Game.Step(0.02);
            f.Add<Early>("e");
            return f;
        },
        ["one order, two types: the order of starting"] = () => Built("alsoLate x", "late l", "a", "alsoLate y", "early e"),
        ["one order started later runs last of its order"] = () =>
        {
            var f = Built("late l", "early e", "a", "alsoLate x");
            f.Game.Step(0.02);
            // Both newcomers go to the end of their own order only: m after l and x, f after e,
            // with the plain a still between the groups.
            f.Add<Late>("m");
            f.Add<Early>("f");
            return f;
        },
        ["re-enabled, it joins the end of its order"] = () =>
        {
            var f = Built("early e", "early f", "a", "late l", "late m");
            f.Game.Step(0.02);
            // One component leaves from each of two orders. On return e goes behind f and l behind
            // m, giving "f e a m l", and neither crosses into the other group.
            f["e"].enabled = false;
            f["l"].enabled = false;
            f.Game.Step(0.02);
            f["e"].enabled = true;
            f["l"].enabled = true;
            return f;
        },
        ["a subclass takes its base's order unless it has its own"] = () => Built("lateByBase s", "earlyOverBase o", "a", "late l"),
    };

    [Theory]
    [InlineData("in the order they started", "a b c / a b c / a b c")]
    [InlineData("started later on the first object, it runs last", "a b c n / a b c n / a b c n")]
    [InlineData("disabled and enabled again, it joins the end", "b c a / b c a / b c a")]
    [InlineData("its object switched off and on, it joins the end", "a c b / a c b / a c b")]
    [InlineData("back before its list is walked again, it keeps its place", "a b c / a b c / a b c")]
    [InlineData("a later order started first runs after", "a b l / a b l / a b l")]
    [InlineData("an earlier order started last runs before", "e a b c / e a b c / e a b c")]
    [InlineData("one order, two types: the order of starting", "e a x l y / e a x l y / e a x l y")]
    [InlineData("one order started later runs last of its order", "e f a l x m / e f a l x m / e f a l x m")]
    [InlineData("re-enabled, it joins the end of its order", "f e a m l / f e a m l / f e a m l")]
    [InlineData("a subclass takes its base's order unless it has its own", "o a s l / o a s l / o a s l")]
    public void Components_update_in_order_then_in_the_order_they_started(string script, string expected)
    {
        var f = Scripts[script]();
        // The script hands over a running game, so disposing of it falls to this test.
        using var _ = f.Game;
        // Scripts may end with components just added or re-enabled; this frame lets them start or
        // rejoin before the traced one.
        f.Game.Step(0.02);
        Assert.Equal(expected, Frame(f.Game));
    }

    [Fact]
    public void Enabled_again_in_the_middle_of_a_walk_at_an_earlier_place_it_waits_for_the_next_walk()
    {
        var f = Built("a", "b", "early e");
        using var _ = f.Game;
        f.Game.Step(0.02);
        f["e"].enabled = false;
        // A frame with e off takes it out of the lists, so that enabling it later is a real
        // insertion at the front.
        f.Game.Step(0.02);
        // Back in a's update: it goes before a in every list, and this frame's update walk is already past it.
        f["a"].OnUpdate = x =>
        {
            // Clears itself first, so the hook fires in one frame only.
            x.OnUpdate = null;
            f["e"].enabled = true;
        };

        // The fixed walk is over and the update walk has passed e's place when it returns, so only
        // LateUpdate, walked afterwards, includes it in this frame.
        Assert.Equal("a b / a b / e a b", Frame(f.Game));
        Assert.Equal("e a b / e a b / e a b", Frame(f.Game));
    }

    /// <summary>Switches another component off and on again in turns, every frame.</summary>
    sealed class Toggler : Component
    {
        public Component? other;
        /// <summary>
        /// The flip happens once per update, so other is on in one frame and off in the next. It
        /// must be set before the first update.
        /// </summary>
        protected internal override void Update() => other!.enabled = !other.enabled;
    }

    /// <summary>
    /// Overrides all three phases, so a Quiet that is switched off and on has to leave and rejoin
    /// in each of them.
    /// </summary>
    [UpdateOrder(3)]
    sealed class Quiet : Component
    {
        public int Calls;
        protected internal override void Update() => Calls++;
        protected internal override void FixedUpdate() => Calls++;
        protected internal override void LateUpdate() => Calls++;
    }

    [UpdateOrder(-3)]
    sealed class QuietEarly : Component
    {
        public int Calls;
        protected internal override void Update() => Calls++;
    }

    [Fact]
    public void Ordered_updates_and_a_component_rejoining_every_other_frame_allocate_nothing()
    {
        Quiet? rejoining = null;
        using var game = TestGame.With((_, _) =>
        {
            // Alternates the two orders while creating, so that the order of starting differs from
            // the order of running.
            for (var i = 0; i < 8; i++)
            {
                new GameObject("q").AddComponent<Quiet>();
                new GameObject("e").AddComponent<QuietEarly>();
            }
            rejoining = new GameObject("r").AddComponent<Quiet>();
            new GameObject("t").AddComponent<Toggler>().other = rejoining;
        });
        // Warm-up frames keep one-time costs, such as compiling methods and growing lists, out of
        // the measurement.
        game.Steps(20, 0.02);
        // The counter covers the current thread only, so the game has to be stepped on this one.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var calls = rejoining!.Calls;
        game.Steps(200, 0.02);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Without this check, zero bytes could simply mean that the toggled component never came
        // back.
        Assert.True(rejoining.Calls > calls, "the rejoining component never ran");
    }
}
