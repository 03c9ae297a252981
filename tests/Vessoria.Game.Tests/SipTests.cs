/*
 * Plays out sipping from a poured drink through its straw: how fast the level falls, what prevents
 * a sip, what an emptied glass pays, how the gulps are spaced and how a press on the straw differs
 * from a drag. Poured prepares the common starting point, and the caller must dispose the fixture
 * it returns. Tests then set key, pad, mouse or acceleration and run frames, since the level and
 * the sipping flag are read after those frames. Unless a test passes its own step, 60 frames stand
 * for one second.
 */
using System.Numerics;
using GlobalStatsLib;
using Vessoria.Engine.Audio;
using Vessoria.Engine.Core;
using Vessoria.Engine.Devices;
using Vessoria.Gameplay;

namespace Vessoria.Gameplay.Tests;

[Collection(GameStatics.Name)]
public sealed class SipTests
{
    sealed class Modal : IModal
    {
        public bool HoldsInput => true;
    }

    /// <summary>A poured drink at rest with a straw standing upright in it at (1, 0).</summary>
    static (DrinkFixture F, GameObject Straw) Poured(bool straw = true)
    {
        var f = new DrinkFixture();
        f.Frame();
        var go = new GameObject("straw") { tag = Drink.StrawTag };
        go.transform.Position = new Vector3(1f, 0f, 200f);
        // Without this entry the straw object still exists, but the drink does not know of it,
        // which is the NoStraw case.
        if (straw) f.Drink.things = [new Drink.Things { thing = go }];
        f.SetLevelNotFilling(0.8f);
        f.Frame();
        return (f, go);
    }

    /// <summary>
    /// From rest at -1 the reading jumps by 3, well past the threshold of 2. Going back to rest
    /// straight after the frame keeps the glass from being driven by the strong reading any longer.
    /// </summary>
    static void Shake(DrinkFixture f)
    {
        f.Runtime.Input.SetAcceleration(new Vector3(0, -4f, 0));
        f.Frame();
        f.Runtime.Input.SetAcceleration(new Vector3(0, -1f, 0));
    }

    public enum Setup { S, PadX, NoStraw, StrawFellOut, UnderAModal, NothingHeld, WhilePouring }

    [Theory]
    [InlineData(Setup.S, true)]
    [InlineData(Setup.PadX, true)]
    [InlineData(Setup.NoStraw, false)]
    [InlineData(Setup.StrawFellOut, false)]
    [InlineData(Setup.UnderAModal, false)]
    [InlineData(Setup.NothingHeld, false)]
    [InlineData(Setup.WhilePouring, false)]
    public void A_sip_takes_eight_percent_of_a_full_glass_a_second_through_the_straw(Setup setup, bool sips)
    {
        var (f, straw) = Poured(straw: setup != Setup.NoStraw);
        using var _ = f;
        var input = f.Runtime.Input;
        if (setup == Setup.PadX) input.SetPadButton(PadButton.X, true);
        else if (setup != Setup.NothingHeld) input.SetKey(Key.S, true);
        if (setup == Setup.StrawFellOut) straw.SetActive(false);
        if (setup == Setup.UnderAModal) input.AddModal(new Modal());
        if (setup == Setup.WhilePouring)
        {
            // The level is lowered first so that the pour has room to rise; a sip during it would
            // be refused even with the key held.
            f.Level = 0.3f;
            f.Drink.Fill();
        }
        // Read after the setup, because the pouring case has just changed the level.
        var before = f.Level;

        f.Frames(60);

        if (sips)
        {
            Assert.True(f.Drink.sipping);
            // One second takes 0.064, which is eight percent of the full level 0.8.
            Assert.Equal(before - Drink.SipRate, f.Level, 2e-3f);
            Assert.Equal(0.064f, Drink.SipRate, 1e-6f);
        }
        else
        {
            Assert.False(f.Drink.sipping);
            if (setup == Setup.WhilePouring) Assert.True(f.Level > before);
            else Assert.Equal(before, f.Level, 1e-5f);
        }
    }

    public enum Ending { SipToEmpty, SipThenPour, SipShakeSip }

    [Theory]
    [InlineData(Ending.SipToEmpty, 3)]
    [InlineData(Ending.SipThenPour, 3)]
    [InlineData(Ending.SipShakeSip, 6)]
    public void A_glass_sipped_empty_pays_as_a_poured_out_one_once_per_glass(Ending ending, double coins)
    {
        var (f, _) = Poured();
        using var __ = f;
        var input = f.Runtime.Input;
        input.SetKey(Key.S, true);
        if (ending == Ending.SipThenPour)
        {
            // Five seconds of sipping take about 0.32 of the 0.8. The key is then released, so the
            // tilt alone has to empty the rest.
            f.Frames(300);
            input.SetKey(Key.S, false);
            input.SetAcceleration(new Vector3(-1, 0, 0));
        }
        // A full glass lasts 0.8 / 0.064 = 12.5 seconds, or 750 frames, so 900 are enough to empty
        // it.
        f.Frames(900);
        Assert.True(f.Drink.isEmpty);
        Assert.False(f.Drink.sipping);
        input.SetAcceleration(new Vector3(0, -1, 0));
        // Two more seconds with an empty glass must not pay it a second time.
        f.Frames(120);
        if (ending == Ending.SipShakeSip)
        {
            Assert.Equal(3, GlobalStats.Scores);
            // The shake brings a new glass while the sip key is still down, so this one is sipped
            // empty too and the total goes from 3 to 6.
            Shake(f);
            f.Frames(240);
            Assert.False(f.Drink.isEmpty);
            f.Frames(900);
            Assert.True(f.Drink.isEmpty);
            f.Frames(60);
        }

        Assert.Equal(coins, GlobalStats.Scores);
    }

    [Theory]
    [InlineData(1.0 / 60)]
    [InlineData(1.0 / 30)]
    [InlineData(1.0 / 144)]
    public void Gulps_come_every_half_second_or_so_and_the_same_at_any_frame_rate(double dt)
    {
        var (f, _) = Poured();
        using var __ = f;
        new GameObject("Sounds").AddComponent<SoundController>().clip = [new AudioClip("gulp", 0.2f)];
        f.Frame(dt);
        f.Runtime.Input.SetKey(Key.S, true);
        var heard = new List<double>();
        var last = 0;
        for (var t = 0.0; t < 6.0; t += dt)
        {
            f.Frame(dt);
            // The counter going up marks a gulp, so its time is only known to the nearest frame;
            // that is why the gap limits below are widened by one dt.
            if (f.Drink.gulps != last)
            {
                heard.Add(f.Runtime.Time.timeAsDouble);
                // Each gulp is the sound controller's "gulp", so the sounds' setting and the mute hold for it.
                Assert.True(SoundController.Instance!.IsPlaying("gulp"));
            }
            last = f.Drink.gulps;
        }

        Assert.InRange(heard.Count, 9, 13);
        var gaps = new List<double>();
        for (var i = 1; i < heard.Count; i++) gaps.Add(heard[i] - heard[i - 1]);
        Assert.All(gaps, g => Assert.InRange(g, Drink.GulpMin - dt, Drink.GulpMax + dt));
        // Not a metronome: the gaps differ from gulp to gulp.
        Assert.True(gaps.Max() - gaps.Min() > 0.03, "every gulp came at the same gap");
    }

    [Fact]
    public void The_gulps_rhythm_depends_on_nothing_but_the_gulps_number()
    {
        var seen = new HashSet<float>();
        for (var n = 0; n < 200; n++)
        {
            var g = Drink.GulpInterval(n);
            Assert.InRange(g, Drink.GulpMin, Drink.GulpMax);
            // The same number must always give the same interval, and more than 150 different
            // values among 200 show that it still varies.
            Assert.Equal(g, Drink.GulpInterval(n));
            seen.Add(g);
        }
        Assert.True(seen.Count > 150);
    }

    public enum Press { OnStrawStill, OnStrawSmallWobble, OnStrawThenDragged, OffTheStraw }

    [Theory]
    [InlineData(Press.OnStrawStill, true)]
    [InlineData(Press.OnStrawSmallWobble, true)]
    [InlineData(Press.OnStrawThenDragged, false)]
    [InlineData(Press.OffTheStraw, false)]
    public void Pressing_and_holding_the_straw_sips_but_a_drag_does_not(Press press, bool sips)
    {
        var (f, straw) = Poured();
        using var _ = f;
        var input = f.Runtime.Input;
        var h = f.Runtime.Screen.Height;
        var onScreen = f.Drink.cam.WorldToScreenPoint(press == Press.OffTheStraw ? new Vector3(-3f, 0f, 0f) : straw.transform.Position);
        // The camera's point counts y from the top, while the first argument of SetMouse counts
        // pixels from the bottom; the second is the position as a fraction of the screen, from the
        // top.
        void Point(Vector2 topLeft) => input.SetMouse(new Vector2(topLeft.X, h - topLeft.Y), new Vector2(topLeft.X / f.Runtime.Screen.Width, topLeft.Y / h));
        Point(onScreen);
        input.SetMouseButton(0, true);
        f.Frames(10);
        // A wobble of under 4 pixels still counts as holding, whereas 40 pixels make it a drag and
        // end the sip.
        if (press == Press.OnStrawSmallWobble) Point(onScreen + new Vector2(3, -2));
        if (press == Press.OnStrawThenDragged) Point(onScreen + new Vector2(40, 0));
        // Taken after the move, so only the next half second is measured: a sip then takes about
        // 0.032, clearly more than the 0.01 asked for.
        var before = f.Level;
        f.Frames(30);

        Assert.Equal(sips, f.Drink.sipping);
        Assert.Equal(sips, f.Level < before - 0.01f);
        // Let go: the sip ends with the press.
        input.SetMouseButton(0, false);
        f.Frames(2);
        Assert.False(f.Drink.sipping);
    }
}
