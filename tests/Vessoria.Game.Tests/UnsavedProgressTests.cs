using Vessoria.Engine.Core;
using Vessoria.Engine.Rendering;
using Vessoria.Engine.UI;
using Vessoria.Services;
using Vessoria.Services.Platform;
using Vessoria.Services.Storage;

namespace Vessoria.Gameplay.Tests;

/// <summary>A save the disk refuses is told to the player once, with its true reason, and a badge stays while nothing can be saved.</summary>
[Collection(GameStatics.Name)]
public sealed class UnsavedProgressTests : IDisposable
{
    readonly GameHarness game = new();
    readonly RewardedScene.RecordedToasts toasts = new();
    Image picture = null!;

    public UnsavedProgressTests()
    {
        game.Runtime.Toasts = toasts;
        UnsavedProgress.Install(game.Runtime);
        game.Scene("game", () =>
        {
            var go = new GameObject("UnsavedBadge");
            picture = go.AddComponent<Image>();
            picture.sprite = new Sprite(new Texture2D("badge", 64, 64), 100f);
            go.AddComponent<UnsavedBadge>().badge = picture;
        });
        game.Load("game");
        game.Frame();
    }

    public void Dispose() => game.Dispose();

    /// <summary>A frame, and the host's save at its end.</summary>
    void FrameAndSave()
    {
        // The frame comes before the flush, so per-frame code can see a refused save no earlier
        // than the following frame.
        game.Frame();
        game.Prefs.Flush();
    }

    /// <summary>
    /// Columns are the trouble, the platform language and the exact text. The regional tags en-GB
    /// and ru-RU must give the same language as en and ru, and de falls back to English.
    /// </summary>
    public static TheoryData<SaveTrouble, string, string> Told => new()
    {
        { SaveTrouble.DiskFull, "en", "Your progress cannot be saved: the disk is full. What you earn now is lost when the game closes." },
        { SaveTrouble.ReadOnly, "en-GB", "Your progress cannot be saved: the data folder is read-only. What you earn now is lost when the game closes." },
        { SaveTrouble.NotAllowed, "ru", "Прогресс не удаётся сохранить: запись в папку с данными запрещена. Всё, что вы заработаете сейчас, пропадёт, когда игра закроется." },
        { SaveTrouble.DiskFull, "ru-RU", "Прогресс не удаётся сохранить: диск заполнен. Всё, что вы заработаете сейчас, пропадёт, когда игра закроется." },
        { SaveTrouble.Failed, "de", "Your progress cannot be saved: the data folder cannot be written to. What you earn now is lost when the game closes." },
    };

    [Theory]
    [MemberData(nameof(Told))]
    public void The_first_refused_save_is_told_once_with_its_reason_in_the_players_language(SaveTrouble trouble, string language, string said)
    {
        game.Runtime.Platform.Language = language;
        game.Prefs.StopSaving(trouble, "the test refuses it");
        FrameAndSave();
        // No value has changed yet, so no progress is at stake and nothing may be said.
        Assert.Empty(toasts.Shown);

        game.Prefs.SetInt("coins", 1);
        for (var i = 0; i < 3; i++)
        {
            FrameAndSave();
            // A new value after each flush makes the next one a save again: the three flushes
            // carry 1, 2 and 3, all are refused, and still only one toast may appear.
            game.Prefs.SetInt("coins", 2 + i);
        }

        Assert.Equal((said, ToastLength.Long), Assert.Single(toasts.Shown));
    }

    [Fact]
    public void Another_window_holding_the_game_gets_no_second_toast_but_the_badge()
    {
        // This trouble is the exception to the toast rule: the badge alone has to show it.
        game.Prefs.StopSaving(SaveTrouble.HeldElsewhere, "the game is already open in another window");
        game.Prefs.SetInt("coins", 1);
        FrameAndSave();
        // Waits just past the full fade, so the badge is judged after its transition and not
        // during it.
        game.Seconds(UnsavedBadge.FadeSeconds + 0.05);

        Assert.Empty(toasts.Shown);
        Assert.True(picture.enabled);
    }

    [Fact]
    public void The_badge_stays_while_saves_fail_and_goes_when_one_succeeds()
    {
        // A folder where the file goes refuses every save until it is taken away.
        Directory.CreateDirectory(Path.Combine(game.Prefs.FilePath, "in the way"));
        Assert.False(picture.enabled);

        game.Prefs.SetInt("coins", 1);
        FrameAndSave();
        game.Seconds(UnsavedBadge.FadeSeconds + 0.05);
        Assert.True(picture.enabled);
        Assert.Equal(1f, picture.color.a);
        // The reason must name the obstacle that was really met on disk, since StopSaving is not
        // used here.
        Assert.Contains("something else stands where the save file goes", Assert.Single(toasts.Shown).Text);

        // Recursive, because the obstacle holds a subfolder and a plain delete would throw.
        Directory.Delete(game.Prefs.FilePath, recursive: true);
        // No value is set again, so the recovery relies on the refused one still waiting to be
        // written.
        FrameAndSave();
        game.Seconds(UnsavedBadge.FadeSeconds + 0.05);
        Assert.False(picture.enabled);
        Assert.Equal(SaveTrouble.None, game.Prefs.Trouble);
    }
}
