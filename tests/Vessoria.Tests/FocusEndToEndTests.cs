using System.Text.Json;

namespace Vessoria.Tests;

/// <summary>Consent → start → selection → an open drink → back, then a locked drink's offer, with the keys alone and with the pad alone.</summary>
[Collection(GameRuns.Name)]
public class FocusEndToEndTests
{
    static (string Scene, string? Focus) At(List<JsonElement> t, int frame) => (t[frame].GetProperty("scene").GetString()!, t[frame].GetProperty("focus").GetString());

    public static TheoryData<string, string[]> Players => new()
    {
        {
            "keys", [
                "10 key Tab",        // shows the focus on OK
                "20 key Enter",      // accepts
                "40 key Enter",      // play: the start screen came up with it focused
                "70 key Enter",      // the first open drink
                "110 key Escape",    // back from the drink
                "140 key Enter",
                "170 key Down", "180 key Down", // down the left column to the locked beer
                "190 key Enter",     // the offer, on its close button
                "220 key Escape",    // declined: back on the drink
            ]
        },
        {
            "pad", [
                "10 pad down",
                "20 pad a",
                "40 pad a",
                "70 pad a",
                "110 pad b",
                "140 pad a",
                "170 pad down", "180 pad down",
                "190 pad a",
                "220 pad b",
            ]
        },
    };

    [Theory]
    [MemberData(nameof(Players))]
    public void A_player_with_only_the_keys_or_only_the_pad_goes_through_every_screen(string player, string[] script)
    {
        using var run = new RunGame(fromStartScreen: false);
        Assert.Equal(0, run.Run("--headless", "--frames", "240", "--dt", "0.0166667", "--ads", "offline", "--input", run.Script(script), "--trace", run.TracePath));
        var t = run.Trace();
        Assert.True(t.Count == 240, "the " + player + " run ended early, at frame " + t.Count);

        // Nothing shows the focus until the player uses a key or a button.
        Assert.Equal(("Policy", null), At(t, 5));
        Assert.Equal(("Policy", "OkButton"), At(t, 15));
        Assert.Equal(("Start", "PlayButton"), At(t, 35));
        Assert.Equal(("Select", "Drink_00"), At(t, 65));
        // The glass keeps the keys: no control on the game screen shows the focus.
        Assert.Equal(("Game", null), At(t, 100));
        Assert.Equal(("Start", "PlayButton"), At(t, 135));
        Assert.Equal(("Select", "Drink_00"), At(t, 165));
        Assert.Equal(("Select", "Drink_02"), At(t, 175));
        Assert.Equal(("Select", "Drink_04"), At(t, 185));
        Assert.Equal(("Select", "CancelButton"), At(t, 200));
        Assert.Equal(("Select", "Drink_04"), At(t, 230));
        Assert.DoesNotContain(4, t[^1].GetProperty("unlocked").EnumerateArray().Select(e => e.GetInt32()));
    }

    [Fact]
    public void On_the_game_screen_the_arrows_tilt_until_a_panel_opens_and_then_move_the_focus_in_it_instead()
    {
        using var run = new RunGame();
        var script = run.Script(
            "10 keydown Right", "40 keyup Right",
            // Tab along the HUD to the fruit tab and open its panel: the focus goes into it.
            "100 key Tab", "110 key Tab", "120 key Tab", "130 key Enter",
            "140 key Right", "160 keydown Right", "190 keyup Right");
        Assert.Equal(0, run.Run("--headless", "--scene", "Game", "--drink", "0", "--frames", "200", "--dt", "0.0166667", "--ads", "offline", "--input", script, "--trace", run.TracePath));
        var t = run.Trace();
        double Tilt(int f) => t[f].GetProperty("tilt").GetDouble();
        Assert.True(Tilt(40) > 10, $"the arrow tilted to {Tilt(40)}");
        Assert.Equal(("Game", null), At(t, 40));
        Assert.Equal(("Game", "BackButton"), At(t, 105));
        Assert.Equal(("Game", "FruitTab"), At(t, 125));
        Assert.Equal(("Game", "Fruit_lemon"), At(t, 135));
        Assert.Equal(("Game", "Fruit_orange"), At(t, 145));
        // Held, the arrow walks on along the panel and leaves the glass alone: it keeps easing back upright.
        Assert.Equal(("Game", "Fruit_strawberry"), At(t, 170));
        Assert.NotEqual("Fruit_strawberry", At(t, 189).Focus);
        Assert.True(Math.Abs(Tilt(189)) <= Math.Abs(Tilt(159)), $"the glass turned from {Tilt(159)} to {Tilt(189)}");
    }

    public static TheoryData<string, string[], (int Frame, string Focus)[]> SettingsPlayers => new()
    {
        {
            "keys", [
                "10 key Tab", "20 key Enter",            // consent
                "40 key Enter", "70 key Enter",          // play, the first open drink
                "100 key Escape",                        // back to the start screen, Play focused
                "140 key Up", "150 key Enter",           // the gear, and the settings open on their close button
                "160 key Down", "170 key Down", "180 key Down",
                "190 key Enter", "200 key Enter",        // the language: English, then Russian
                "210 key Down", "220 key Right", "230 key Enter", // the largest text
                "240 key Escape",                        // closed: back on the gear
            ],
            [(145, "SettingsButton"), (155, "CloseButton"), (185, "LanguageSwitch"), (225, "TextSize150"), (245, "SettingsButton")]
        },
        {
            "pad", [
                "10 pad down", "20 pad a",
                "40 pad a", "70 pad a",
                "100 pad b",
                "150 pad start",                         // Start opens the settings from anywhere on the start screen
                "160 pad down", "170 pad down", "180 pad down",
                "190 pad a", "200 pad a",
                "210 pad down", "220 pad right", "230 pad a",
                "240 pad start",                         // and closes them
            ],
            [(155, "CloseButton"), (185, "LanguageSwitch"), (225, "TextSize150"), (245, "PlayButton")]
        },
    };

    [Theory]
    [MemberData(nameof(SettingsPlayers))]
    public void With_only_the_keys_or_only_the_pad_a_player_plays_then_changes_the_language_and_the_text_size(string player, string[] script, (int Frame, string Focus)[] trail)
    {
        using var run = new RunGame(fromStartScreen: false);
        Assert.Equal(0, run.Run("--headless", "--frames", "260", "--dt", "0.0166667", "--ads", "offline", "--lang", "en", "--input", run.Script(script), "--trace", run.TracePath));
        var t = run.Trace();
        Assert.True(t.Count == 260, "the " + player + " run ended early, at frame " + t.Count);
        Assert.Equal("Game", At(t, 90).Scene);
        foreach (var (frame, focus) in trail) Assert.Equal(("Start", focus), At(t, frame));

        var stored = JsonDocument.Parse(File.ReadAllText(Path.Combine(run.Dir, "data", "prefs.json"))).RootElement.GetProperty("values");
        Assert.Equal("ru", stored.GetProperty("settings.language").GetProperty("value").GetString());
        Assert.Equal(150, stored.GetProperty("settings.text_size").GetProperty("value").GetInt32());
    }
}
