using Vessoria.Engine;
using Vessoria.Engine.Devices;
using Vessoria.Engine.Rendering;
using Vessoria.Services.Platform;
using Vessoria.Services.Storage;



namespace Vessoria.Services.Tests;

public sealed class PermissionTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("vessoria-permissions-").FullName;

    string PrefsPath => Path.Combine(folder, "prefs.json");

    PlatformRun Start(string language = "en")
    {
        var run = new PlatformRun();
        run.Runtime.Prefs = PreferencesStore.Open(PrefsPath, run.Runtime.Log);
        run.Runtime.Platform.Language = language;
        return run;
    }

    [Theory]
    [InlineData(DialogButton.Positive, true)]
    [InlineData(DialogButton.Negative, false)]
    public void The_first_answer_is_remembered_across_runs_and_later_requests_are_answered_at_once(DialogButton answer, bool granted)
    {
        using (var run = Start())
        {
            var results = new List<bool>();
            run.Runtime.Permissions.Request(PermissionNames.Camera, results.Add);
            run.Step();
            Assert.Equal("Allow the game to use the camera?", run.Dialogs.Showing?.Message);
            Assert.Empty(results);
            run.Click(answer);
            Assert.Equal([granted], results);
            run.Step();
            Assert.True(run.Runtime.Prefs.Flush());
        }

        using (var next = Start())
        {
            var results = new List<bool>();
            Assert.Equal(granted, next.Runtime.Permissions.IsGranted(PermissionNames.Camera));
            next.Runtime.Permissions.Request(PermissionNames.Camera, results.Add);
            Assert.Equal([granted], results);
            Assert.Null(next.Dialogs.Showing);
            Assert.False(next.Runtime.Permissions.WasAnswered(PermissionNames.WriteExternalStorage));
        }
    }

    [Fact]
    public void Requests_made_while_the_player_is_being_asked_share_one_prompt()
    {
        using var run = Start();
        var results = new List<string>();
        run.Runtime.Permissions.Request(PermissionNames.WriteExternalStorage, g => results.Add("a " + g));
        run.Runtime.Permissions.Request(PermissionNames.WriteExternalStorage, g => results.Add("b " + g));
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

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
