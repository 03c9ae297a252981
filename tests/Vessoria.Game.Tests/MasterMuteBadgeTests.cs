/*
 * Checks that MasterMuteBadge shows its picture while the game is muted and fades it in and out as
 * M is pressed. Load builds the scene around an installed MasterMute, PressM toggles it, and the
 * tests then run frames and read the picture.
 */
using Vessoria.Engine.Core;
using Vessoria.Engine.Devices;
using Vessoria.Engine.Rendering;
using Vessoria.Engine.UI;
using Vessoria.Gameplay;

namespace Vessoria.Gameplay.Tests;

[Collection(GameStatics.Name)]
public sealed class MasterMuteBadgeTests : IDisposable
{
    readonly GameHarness game = new();
    MasterMuteBadge badge = null!;
    Image picture = null!;

    public void Dispose() => game.Dispose();

    void Load(bool startMuted = false)
    {
        // The stored setting has to be in place before Install for the run to start out muted.
        if (startMuted) game.Prefs.SetInt(MasterMute.Key, 1);
        MasterMute.Install(game.Runtime);
        game.Scene("game", () =>
        {
            var go = new GameObject("MutedBadge");
            picture = go.AddComponent<Image>();
            picture.sprite = new Sprite(new Texture2D("badge", 64, 64), 100f);
            badge = go.AddComponent<MasterMuteBadge>();
            badge.badge = picture;
        });
        game.Load("game");
        game.Frame();
    }

    void PressM()
    {
        // The key is held for exactly one frame. The release is seen on the next frame, which lets
        // a second press count as new.
        game.Runtime.Input.SetKey(Key.M, true);
        game.Frame();
        game.Runtime.Input.SetKey(Key.M, false);
    }

    [Fact]
    public void The_badge_fades_in_while_M_mutes_and_goes_when_it_unmutes()
    {
        Load();
        Assert.False(picture.enabled);

        PressM();
        // Few enough frames to catch the fade part way, neither hidden nor full.
        game.Frames(3);
        Assert.True(picture.enabled);
        Assert.InRange(picture.color.a, 0.05f, 0.95f);
        game.Seconds(MasterMuteBadge.FadeSeconds);
        Assert.Equal(1f, picture.color.a);

        PressM();
        // The extra 0.05 s lets the fade finish, as the picture is switched off only once nothing
        // of it is left.
        game.Seconds(MasterMuteBadge.FadeSeconds + 0.05);
        Assert.False(picture.enabled);
        Assert.Equal(0f, badge.Alpha);
    }

    [Fact]
    public void A_run_that_starts_muted_shows_the_badge_at_once()
    {
        Load(startMuted: true);

        // Load has run a single frame, so full strength here means that no fade was played.
        Assert.True(picture.enabled);
        Assert.Equal(1f, picture.color.a);
    }
}
