/*
 * Follows permission requests from prompt to stored answer, including what a later run of the game
 * makes of that answer. Start builds a runtime whose preferences live in a file in the test's
 * temporary folder, so calling it twice in one test imitates quitting and starting again. Requests
 * report through callbacks, and the tests answer the prompt with clicks or Escape. A stored 1
 * means allowed and 0 denied, while a dismissed first question stores nothing.
 */
using Vessoria.Engine;
using Vessoria.Engine.Devices;
using Vessoria.Engine.Rendering;
using Vessoria.Services.Platform;
using Vessoria.Services.Storage;



namespace Vessoria.Services.Tests;

public sealed class PermissionTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no case sees the
    /// preferences of another.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("vessoria-permissions-").FullName;

    string PrefsPath => Path.Combine(folder, "prefs.json");

    PlatformRun Start(string language = "en")
    {
        var run = new PlatformRun();
        // Must come before the first request, so that answers are read from and written to this
        // test's file.
        run.Runtime.Prefs = PreferencesStore.Open(PrefsPath, run.Runtime.Log);
        run.Runtime.Platform.Language = language;
        return run;
    }

    [Fact]
    public void An_allowed_permission_is_remembered_across_runs_and_later_requests_are_answered_at_once()
    {
        // The block disposes the first run before the second one opens the same file.
        using (var run = Start())
        {
            var results = new List<bool>();
            run.Runtime.Permissions.Request(PermissionNames.Camera, results.Add);
            run.Step();
            Assert.Equal("Allow the game to use the camera?", run.Dialogs.Showing?.Message);
            Assert.Empty(results);
            run.Click(DialogButton.Positive);
            Assert.Equal([true], results);
            run.Step();
            // Asserted so that a failed write shows up here and not as a forgotten answer in the
            // next run.
            Assert.True(run.Runtime.Prefs.Flush());
        }

        using (var next = Start())
        {
            var results = new List<bool>();
            Assert.True(next.Runtime.Permissions.IsGranted(PermissionNames.Camera));
            next.Runtime.Permissions.Request(PermissionNames.Camera, results.Add);
            // No step comes between the request and this check: a remembered answer calls back
            // within Request and shows no prompt.
            Assert.Equal([true], results);
            Assert.Null(next.Dialogs.Showing);
            Assert.False(next.Runtime.Permissions.WasAnswered(PermissionNames.WriteExternalStorage));
        }
    }

    /// <summary>
    /// After a "Deny" (remembered as 0, in this run and the next), every later request says why nothing
    /// happens and offers "Allow": its cancel or Escape leaves the answer denied, its "Allow" stores 1.
    /// </summary>
    [Theory]
    [InlineData(PermissionNames.Camera, "en", "You denied the game the camera, so the camera button cannot show your room behind the glass. Allow the camera now?", "Allow", "Cancel")]
    [InlineData(PermissionNames.WriteExternalStorage, "ru", "Вы запретили игре сохранять файлы, поэтому снимки стакана не сохраняются. Разрешить сохранение файлов?", "Разрешить", "Отмена")]
    public void After_a_denial_the_next_request_says_why_and_offers_to_allow_it(string permission, string language, string message, string allow, string cancel)
    {
        using (var run = Start(language))
        {
            var first = new List<bool>();
            run.Runtime.Permissions.Request(permission, first.Add);
            run.Step();
            run.Click(DialogButton.Negative);
            Assert.Equal([false], first);
            run.Step();
            Assert.True(run.Runtime.Prefs.Flush());
        }

        using var next = Start(language);
        var key = PermissionService.KeyOf(permission);
        // The default of -1 tells a stored denial, 0, from a key that was never written.
        Assert.Equal(0, next.Runtime.Prefs.GetInt(key, -1));
        Assert.True(next.Runtime.Permissions.IsDenied(permission));
        // Both ways of declining run one after the other in the same runtime, so the second pass
        // also proves that the first left the denial in place and that the offer comes back.
        foreach (var declined in new Action[] { () => next.Click(DialogButton.Negative), () => next.Press(Key.Escape) })
        {
            var results = new List<bool>();
            next.Runtime.Permissions.Request(permission, results.Add);
            next.Step();
            var offer = next.Dialogs.Showing!;
            Assert.Equal((message, allow, cancel), (offer.Message, offer.PositiveText, offer.NegativeText));
            Assert.Empty(results);
            declined();
            Assert.Equal([false], results);
            Assert.Null(next.Dialogs.Showing);
            Assert.Equal(0, next.Runtime.Prefs.GetInt(key, -1));
        }

        var allowed = new List<bool>();
        next.Runtime.Permissions.Request(permission, allowed.Add);
        next.Step();
        next.Click(DialogButton.Positive);
        Assert.Equal([true], allowed);
        Assert.Equal(1, next.Runtime.Prefs.GetInt(key, -1));
        next.Runtime.Permissions.Request(permission, allowed.Add);
        // The list is shared by both requests: the first true came from the click, the second at
        // once from the stored 1.
        Assert.Equal([true, true], allowed);
        Assert.Null(next.Dialogs.Showing);
    }

    [Fact]
    public void Escape_on_the_first_question_decides_nothing_and_the_next_request_asks_it_again()
    {
        using var run = Start();
        var results = new List<bool>();
        run.Runtime.Permissions.Request(PermissionNames.Camera, results.Add);
        run.Step();
        run.Press(Key.Escape);
        Assert.Equal([false], results);
        // The caller is told false, but that is no stored denial; otherwise the next request would
        // show the offer that follows a denial.
        Assert.False(run.Runtime.Permissions.WasAnswered(PermissionNames.Camera));

        run.Runtime.Permissions.Request(PermissionNames.Camera, results.Add);
        run.Step();
        Assert.Equal("Allow the game to use the camera?", run.Dialogs.Showing?.Message);
        // "Deny" marks the first question, as the offer made after a denial has "Cancel" here.
        Assert.Equal("Deny", run.Dialogs.Showing?.NegativeText);
    }

    [Fact]
    public void Requests_made_while_the_player_is_being_asked_share_one_prompt()
    {
        using var run = Start();
        var results = new List<string>();
        run.Runtime.Permissions.Request(PermissionNames.WriteExternalStorage, g => results.Add("a " + g));
        run.Runtime.Permissions.Request(PermissionNames.WriteExternalStorage, g => results.Add("b " + g));
        // The second request joins the prompt already showing and queues none of its own. One
        // Escape then answers both callers in the order they asked.
        Assert.Equal(0, run.Dialogs.QueuedCount);
        run.Step();
        run.Press(Key.Escape);
        Assert.Equal(["a False", "b False"], results);
        Assert.Null(run.Dialogs.Showing);
    }

    [Theory]
    [InlineData("en", "Permission", "Allow", "Deny")]
    [InlineData("ru", "Разрешение", "Разрешить", "Запретить")]
    public void The_prompt_speaks_the_players_language(string language, string title, string allow, string deny)
    {
        using var run = Start(language);
        run.Runtime.Permissions.Request(PermissionNames.Camera, _ => { });
        var dialog = run.Dialogs.Showing!;
        Assert.Equal((title, allow, deny), (dialog.Title, dialog.PositiveText, dialog.NegativeText));
    }

    /// <summary>
    /// Runs after the test method has returned, when its runs are already disposed, so none is
    /// still using the folder.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);
}
