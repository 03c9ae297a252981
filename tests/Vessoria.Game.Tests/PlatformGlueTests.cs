/*
 * Checks the components that pass the game's requests on to the platform: toasts, notifications,
 * clipboard, camera, alert dialogs and permission questions. The constructor puts a recording
 * toast service and a recording notifier into the harness's runtime before a scene is loaded, so
 * what a component sends ends up in lists. The Load helpers build a scene with one component, run
 * a frame and hand that component back. A test then calls it and reads the lists, the open dialog,
 * the clipboard or the log, and answers dialogs itself through Runtime.Dialogs.
 */
using Vessoria.Engine;
using Vessoria.Engine.Core;
using Vessoria.Engine.Devices;
using Vessoria.Engine.UI;
using Vessoria.Gameplay;
using Vessoria.Services;
using Vessoria.Services.Platform;

namespace Vessoria.Gameplay.Tests;

/// <summary>
/// xUnit does not run tests of one collection in parallel. These tests need that because
/// NativeFeatues.inst and NativeFeatues.nativeJavaClass are static and shared by every test that
/// touches them.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class PlatformGlueTests : IDisposable
{
    readonly GameHarness game = new();
    readonly RecordedToasts toasts = new();
    readonly FakeNotifier notifier = new();

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so both lists start empty and
    /// Single() counts only what that case sent.
    /// </summary>
    public PlatformGlueTests()
    {
        game.Runtime.Toasts = toasts;
        game.Runtime.Notifier = notifier;
    }

    public void Dispose() => game.Dispose();

    sealed class RecordedToasts : IToasts
    {
        public List<(string Text, ToastLength Length)> Shown { get; } = new();
        public void Show(string text, ToastLength length) => Shown.Add((text, length));
    }

    sealed class FakeNotifier : INotifier
    {
        public bool Answer = true;
        public List<(string Title, string Content)> Sent { get; } = new();

        /// <summary>
        /// Answers inside the call, so the component's reaction to a refusal has already happened
        /// when SendNotification returns and no frame is needed before checking.
        /// </summary>
        public void Notify(string title, string content, Action<bool>? onResult = null)
        {
            Sent.Add((title, content));
            onResult?.Invoke(Answer);
        }
    }

    /// <summary>A scene "menu" holding one <see cref="NativeFeatues"/>; loaded and run for a frame.</summary>
    NativeFeatues LoadWithFeatures()
    {
        // The builder runs again each time "menu" is loaded, so it adds to a list instead of
        // overwriting one variable.
        game.Scene("menu", () => madeFeatures.Add(new GameObject("Native").AddComponent<NativeFeatues>()));
        game.Load("menu");
        game.Frame();
        return madeFeatures[0];
    }

    /// <summary>
    /// In order of creation: index 0 comes from the first load of "menu", index 1 from a second
    /// one.
    /// </summary>
    readonly List<NativeFeatues> madeFeatures = new();

    /// <summary>
    /// Loading "menu" again makes a second component while the first outlives the scene change. The
    /// duplicate must be the one destroyed, because inst has to keep pointing at the live first
    /// one.
    /// </summary>
    [Fact]
    public void A_second_instance_removes_itself_and_the_first_keeps_working()
    {
        var first = LoadWithFeatures();
        game.Runtime.Scenes.LoadScene("menu");
        game.Frame();
        game.Frame();
        Assert.Equal(2, madeFeatures.Count);
        Assert.True(madeFeatures[1].IsDestroyed);
        Assert.Same(first, NativeFeatues.inst);
        Assert.False(first.IsDestroyed);
        // Goes through the static reference instead of the local variable, to prove that callers
        // using inst still reach a working component.
        NativeFeatues.inst!.ShowLongToast("still here");
        Assert.Equal(("still here", ToastLength.Long), toasts.Shown.Single());
    }

    [Theory]
    [InlineData(false, ToastLength.Short)]
    [InlineData(true, ToastLength.Long)]
    public void Short_and_long_toasts_differ_only_in_length(bool isLong, ToastLength expected)
    {
        var features = LoadWithFeatures();
        if (isLong) features.ShowLongToast("mes");
        else features.ShowShortToast("mes");
        Assert.Equal(("mes", expected), toasts.Shown.Single());
    }

    [Fact]
    public void Without_the_helper_every_operation_does_nothing()
    {
        var features = LoadWithFeatures();
        // Cleared only after the component has run its first frame, so the calls below meet a
        // running component whose helper is missing.
        NativeFeatues.nativeJavaClass = null;
        features.ShowLongToast("x");
        features.ShowAlertDialog();
        features.Share();
        features.OpenCamera();
        features.SendNotification();
        Assert.Empty(toasts.Shown);
        Assert.Empty(notifier.Sent);
        Assert.Null(game.Runtime.Dialogs.Showing);
    }

    [Theory]
    [InlineData("en", "Copied to the clipboard")]
    [InlineData("ru", "Скопировано в буфер обмена")]
    [InlineData("ru_RU.UTF-8", "Скопировано в буфер обмена")]
    [InlineData("RU", "Скопировано в буфер обмена")]
    // Rusyn and Rundi only begin like Russian.
    [InlineData("rue", "Copied to the clipboard")]
    [InlineData("run", "Copied to the clipboard")]
    public void Sharing_copies_the_text_and_says_so_in_the_players_language(string language, string said)
    {
        // Set before the scene is loaded, so the component meets the chosen language from its
        // first frame.
        game.Runtime.Platform.Language = language;
        LoadWithFeatures().Share();
        Assert.Equal("This is shared text.", game.Runtime.Clipboard.GetText());
        Assert.Equal((said, ToastLength.Short), toasts.Shown.Single());
    }

    /// <summary>
    /// The notifier is asked in both rows. An answer of true leaves no toast; an answer of false
    /// adds exactly one.
    /// </summary>
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void A_notification_the_desktop_cannot_show_becomes_a_long_toast(bool desktopShows, int toastCount)
    {
        notifier.Answer = desktopShows;
        LoadWithFeatures().SendNotification();
        Assert.Equal(("Notification title", "Notification content"), notifier.Sent.Single());
        Assert.Equal(toastCount, toasts.Shown.Count);
        // The toast has only one text, so title and content are joined by a line break.
        if (toastCount == 1) Assert.Equal(("Notification title\nNotification content", ToastLength.Long), toasts.Shown[0]);
    }

    /// <summary>
    /// With no CameraOpener set, the call ends in a toast. Once one is set it replaces the toast:
    /// the opener runs once and the toast list still holds only the first entry.
    /// </summary>
    [Fact]
    public void Opening_the_camera_tells_the_player_until_the_backdrop_takes_the_call_over()
    {
        var features = LoadWithFeatures();
        features.OpenCamera();
        Assert.Equal("The camera can be shown behind a drink, during a game", toasts.Shown.Single().Text);
        var opened = 0;
        NativeFeatues.nativeJavaClass!.CameraOpener = () => opened++;
        features.OpenCamera();
        Assert.Equal(1, opened);
        Assert.Single(toasts.Shown);
    }

    [Fact]
    public void The_sample_alert_shows_its_title_message_and_button()
    {
        LoadWithFeatures().ShowAlertDialog();
        var dialog = game.Runtime.Dialogs.Showing!;
        // The last value is HasNegative: the sample has a single button, so no negative one may be
        // offered.
        Assert.Equal(("This is alert dialog title.", "Sample message", "Dismiss", false), (dialog.Title, dialog.Message, dialog.PositiveText, dialog.HasNegative));
        Assert.True(dialog.Cancelable);
    }

    /// <summary>A scene with an <see cref="AndroidExtras"/> on its own object.</summary>
    AndroidExtras LoadWithExtras()
    {
        // Stays null until the load has run the builder, so it may only be returned after Load and
        // a frame.
        AndroidExtras? made = null;
        game.Scene("popup", () => made = new GameObject("Popup").AddComponent<AndroidExtras>());
        game.Load("popup");
        game.Frame();
        return made!;
    }

    [Fact]
    public void The_extras_show_a_long_toast()
    {
        LoadWithExtras().showToast("Video failed to load");
        Assert.Equal(("Video failed to load", ToastLength.Long), toasts.Shown.Single());
    }

    /// <summary>
    /// Each row answers the same kind of dialog twice, first with the component enabled and then
    /// disabled, and expects one log line in total.
    /// </summary>
    [Theory]
    [InlineData(DialogButton.Positive, "positive clicked")]
    [InlineData(DialogButton.Negative, "negative clicked")]
    public void An_alert_button_is_logged_while_the_extras_are_enabled(DialogButton button, string line)
    {
        var extras = LoadWithExtras();
        extras.showAlertDialog("Sure?", "Yes", "No");
        var dialog = game.Runtime.Dialogs.Showing!;
        Assert.Equal(("Sure?", "Yes", "No"), (dialog.Message, dialog.PositiveText, dialog.NegativeText));
        game.Runtime.Dialogs.Answer(button);
        Assert.Single(game.Log, l => l.Message == line);

        // Disabling must silence the button events without stopping the dialog itself. Single
        // fails if the second answer adds another matching line.
        extras.enabled = false;
        extras.showAlertDialog("Again?", "Yes", "No");
        game.Runtime.Dialogs.Answer(button);
        Assert.Single(game.Log, l => l.Message == line);
    }

    /// <summary>
    /// With no negative button to stand for a refusal, closing the alert with Escape counts as
    /// pressing its only button.
    /// </summary>
    [Fact]
    public void A_one_button_alert_answers_with_the_positive_event()
    {
        LoadWithExtras().showAlertDialog("Note", "OK");
        // The dialog is up for a frame before Escape goes down, so the key press is a new one for
        // it.
        game.Frame();
        game.Runtime.Input.SetKey(Key.Escape, true);
        game.Frame();
        Assert.Null(game.Runtime.Dialogs.Showing);
        Assert.Contains(game.Log, l => l.Message == "positive clicked");
    }

    /// <summary>A scene with a <see cref="SampleScript"/> and its label.</summary>
    SampleScript LoadSample()
    {
        SampleScript? made = null;
        // The label is attached inside the builder, so the component has its text before its first
        // frame.
        game.Scene("sample", () =>
        {
            made = new GameObject("Sample").AddComponent<SampleScript>();
            made.text = new GameObject("Label").AddComponent<Text>();
        });
        game.Load("sample");
        game.Frame();
        return made!;
    }

    [Theory]
    [InlineData(DialogButton.Positive, "WRITE_EXTERNAL_STORAGE is permitted NOW!!")]
    [InlineData(DialogButton.Negative, "WRITE_EXTERNAL_STORAGE id NOT permitted...")]
    public void The_sample_asks_once_and_shows_the_answer(DialogButton answer, string shown)
    {
        var sample = LoadSample();
        sample.RequestPermission();
        // The label stays empty while the question is open; only the answer may write to it.
        Assert.Equal("", sample.text!.text);
        Assert.NotNull(game.Runtime.Dialogs.Showing);
        game.Runtime.Dialogs.Answer(answer);
        Assert.Equal(shown, sample.text.text);

        // Asked again, a granted permission reads as already permitted; a denied one is offered again.
        sample.RequestPermission();
        // Negative leaves the permission open, so a dialog shows again. Positive is remembered, so
        // none does.
        Assert.Equal(answer == DialogButton.Negative, game.Runtime.Dialogs.Showing != null);
        if (answer == DialogButton.Positive) Assert.Equal("WRITE_EXTERNAL_STORAGE is already permitted!!", sample.text.text);
    }

    [Fact]
    public void A_permission_granted_earlier_shows_the_already_permitted_text_without_asking()
    {
        // A stored 1 under the service's key counts as granted. It is written before the scene
        // loads, as if left by an earlier run.
        game.Prefs.SetInt(PermissionService.KeyOf(PermissionNames.WriteExternalStorage), 1);
        var sample = LoadSample();
        sample.RequestPermission();
        Assert.Equal("WRITE_EXTERNAL_STORAGE is already permitted!!", sample.text!.text);
        Assert.Null(game.Runtime.Dialogs.Showing);
    }

    /// <summary>
    /// The dialog outlives the scene that opened it. The grant must still be stored, because it
    /// belongs to the runtime's permission service, but the destroyed component may not touch its
    /// label.
    /// </summary>
    [Fact]
    public void An_answer_that_comes_after_the_sample_is_gone_changes_nothing()
    {
        var sample = LoadSample();
        // Held in a local so that the label can still be read after its scene has been replaced.
        var label = sample.text!;
        sample.RequestPermission();
        game.Scene("empty", () => { });
        game.Runtime.Scenes.LoadScene("empty");
        game.Frame();
        game.Runtime.Dialogs.Answer(DialogButton.Positive);
        Assert.Equal("", label.text);
        Assert.True(game.Runtime.Permissions.IsGranted(PermissionNames.WriteExternalStorage));
    }
}
