/*
 * Steps the real scenes inside the test process and inspects their components, with no trace or
 * script in between. BootGame stores a balance before the scene opens and then runs it until the
 * drink is poured, while the pill's test registers a small scene of its own. Numbers and badges
 * follow their source over some frames, so the tests change a value, step the runtime and only
 * then compare.
 */
using System.Numerics;
using GlobalStatsLib;
using Vessoria.Content;
using Vessoria.Engine;
using Vessoria.Engine.Core;
using Vessoria.Engine.Rendering;
using Vessoria.Engine.UI;
using Vessoria.Gameplay;

namespace Vessoria.Tests;

/// <summary>The coin pill, the rewards and the mute badge in the real scenes, headless.</summary>
[Collection(GameRuns.Name)]
public class CoinsOnScreenTests
{
    const double Frame = 1.0 / 60;

    /// <summary>
    /// The balance is set between Create and Start, so the scene opens with it already in place.
    /// The caller owns the runtime and disposes it.
    /// </summary>
    static GameRuntime BootGame(double coins)
    {
        var runtime = GameBoot.Create(new BootSettings { Seed = 21, Drink = 0, RethrowComponentErrors = true });
        GlobalStats.Scores = coins;
        GameBoot.Start(runtime, GameScene.Name);
        // The drink is poured a frame after the scene opens.
        for (var i = 0; i < 3; i++) runtime.Step(Frame);
        return runtime;
    }

    static T Find<T>(GameRuntime runtime) where T : class => runtime.World.FindFirst<T>(false)!;

    [Fact]
    public void The_game_shows_the_coins_and_the_glass_drunk_empty_rises_from_the_glass_into_them()
    {
        using var runtime = BootGame(7);
        var balance = Find<CoinBalance>(runtime);
        Assert.Equal("7", balance.label!.text);
        var popups = GameUI.Instance!.rewards!;

        // Turned over until the glass is empty.
        var turned = 170 * MathF.PI / 180;
        // An upright glass would have (0, -1, 0); at 170 degrees the vector is about (0.17, 0.98,
        // 0), so the pull is nearly towards the rim.
        runtime.Input.SetAcceleration(new Vector3(MathF.Sin(turned), -MathF.Cos(turned), 0));
        // The limit of 900 frames is 15 seconds of game time; it ends the loop if the glass never
        // empties, and the checks below then fail.
        var frames = 0;
        while (!Find<Drink>(runtime).isEmpty && frames++ < 900) runtime.Step(Frame);
        runtime.Step(Frame);

        var size = popups.GetComponent<RectTransform>()!.rect;
        // Labels start from different points. One that rose from the glass is known by its origin,
        // the middle of the popups' area moved by glassOffset.
        var middle = new Vector2(size.width / 2, size.height / 2) + popups.glassOffset;
        var fromGlass = Assert.Single(popups.Labels, l => l.IsShowing && l.Origin == middle);
        Assert.Contains(fromGlass.Text.text, new[] { "+1", "+3" });
        // The balance may have grown in other ways while the glass emptied, so this is a lower
        // bound.
        Assert.True(GlobalStats.Scores >= 7 + fromGlass.Amount);

        // The shown number gets a second to catch up with the stored one.
        for (var i = 0; i < 60; i++) runtime.Step(Frame);
        Assert.Equal(GlobalStats.Scores, balance.Shown);
    }

    [Fact]
    public void The_builder_puts_the_coin_and_the_balance_on_a_rounded_pill()
    {
        using var runtime = new GameRuntime(3);
        ContentPack.Register(runtime, null);
        GlobalStats.Scores = 125;
        CoinBalance balance = null!;
        // The builder runs when the scene is loaded, so balance stays null until LoadFirstScene
        // below.
        runtime.Scenes.Register("menu", _ =>
        {
            var canvas = UiKit.Canvas("Canvas");
            balance = UiKit.CoinBalance(runtime.Resources, canvas, new Vector2(1, 1), new Vector2(-40, -40));
        });
        runtime.LoadFirstScene("menu");
        runtime.Step(Frame);

        // With no sprite set, the rounded shape comes from cornerRadius alone.
        var pill = balance.GetComponent<Image>()!;
        Assert.Null(pill.sprite);
        Assert.True(pill.cornerRadius > 0);
        var coin = balance.gameObject.transform.GetChild(0).gameObject.GetComponent<Image>()!;
        Assert.EndsWith("Sprites/Ui/coin_icon.png", coin.sprite!.texture.Path);
        Assert.False(coin.sprite.texture.IsMissing);
        Assert.Equal("125", balance.label!.text);
        // The pill's top-right corner stays where it was put as the number widens it.
        var rect = balance.GetComponent<RectTransform>()!;
        // A pivot of (1, 1) is the top-right corner, so a wider pill grows to the left.
        Assert.Equal(new Vector2(1, 1), rect.pivot);
        var narrow = rect.sizeDelta.X;
        // Two more digits need more room; the old width was read before this, and the 60 frames
        // let the number and the pill follow.
        GlobalStats.Scores = 12500;
        for (var i = 0; i < 60; i++) runtime.Step(Frame);
        Assert.True(rect.sizeDelta.X > narrow);
    }

    [Fact]
    public void The_game_shows_the_muted_badge_while_M_mutes_everything()
    {
        using var runtime = BootGame(0);
        var badge = Find<MasterMuteBadge>(runtime).badge!;
        Assert.False(badge.enabled);

        // The mute is set on the audio itself, without a key press, so what is tested is that the
        // badge follows that state within 20 frames.
        runtime.Audio.MasterMute = true;
        for (var i = 0; i < 20; i++) runtime.Step(Frame);

        Assert.True(badge.enabled);
        Assert.EndsWith("Sprites/Ui/badge_muted.png", badge.sprite!.texture.Path);
        Assert.False(badge.sprite.texture.IsMissing);
    }
}
