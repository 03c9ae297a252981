/*
 * Tests the click event of a button and the plain event type with listeners of two kinds:
 * persistent ones, set up as a designer would, and ones added from code. The first tests call
 * Invoke directly to pin down order, call states, removal and changes made during an invoke. The
 * others go through a UiTestGame, where a tap on a panel has to reach the same listeners, and
 * cover copied buttons and listeners that throw. Listeners record their names in a list, which is
 * compared with the expected sequence.
 */
using System.Numerics;
using Vessoria.Engine.Core;
using Vessoria.Engine.Devices;

namespace Vessoria.Engine.UI.Tests;

public class ButtonEventTests
{
    /// <summary>
    /// The middle of the 1080 × 1920 reference canvas, where a panel placed at zero is centred.
    /// </summary>
    static readonly Vector2 Centre = new(540, 960);

    [Fact]
    public void DesignerListenersRunByCallStateBeforeCodeListeners()
    {
        var calls = new List<string>();
        var e = new ButtonClickedEvent();
        e.AddPersistentListener(() => calls.Add("off"), ListenerCallState.Off);
        e.AddPersistentListener(() => calls.Add("runtime"), ListenerCallState.RuntimeOnly);
        e.AddPersistentListener(() => calls.Add("editor+runtime"), ListenerCallState.EditorAndRuntime);
        e.AddListener(() => calls.Add("code"));

        e.Invoke();
        Assert.Equal(["runtime", "editor+runtime", "code"], calls);

        calls.Clear();
        // Indices follow the order of adding, so this turns on the listener labelled "off" and
        // mutes "runtime". Changing a state moves nothing, hence "off" now comes first.
        e.SetPersistentListenerState(0, ListenerCallState.RuntimeOnly);
        e.SetPersistentListenerState(1, ListenerCallState.Off);
        e.Invoke();
        Assert.Equal(["off", "editor+runtime", "code"], calls);
    }

    [Fact]
    public void RemovingListenersLeavesTheDesignersOnes()
    {
        var calls = new List<string>();
        var e = new ButtonClickedEvent();
        e.AddPersistentListener(() => calls.Add("designer"));
        // Kept in a variable because removal needs the same delegate; a second lambda with the
        // same body would not match it.
        Action a = () => calls.Add("a");
        e.AddListener(a);
        e.AddListener(() => calls.Add("b"));

        e.RemoveListener(a);
        e.Invoke();
        Assert.Equal(["designer", "b"], calls);

        calls.Clear();
        e.RemoveAllListeners();
        e.Invoke();
        Assert.Equal(["designer"], calls);
        Assert.Equal(1, e.GetPersistentEventCount());
    }

    /// <summary>
    /// The first listener removes the second and adds a third while the event is running, yet that
    /// invoke still calls the listeners it began with.
    /// </summary>
    [Fact]
    public void ListenersChangedDuringAnInvokeTakeEffectFromTheNext()
    {
        var calls = new List<string>();
        var e = new UiEvent();
        // Declared before the first listener so that its lambda can capture the variable; it is
        // read when the event runs, after the assignment below.
        Action? second = null;
        e.AddListener(() =>
        {
            calls.Add("first");
            e.RemoveListener(second!);
            e.AddListener(() => calls.Add("third"));
        });
        second = () => calls.Add("second");
        e.AddListener(second);

        e.Invoke();
        Assert.Equal(["first", "second"], calls);
        calls.Clear();
        // The first listener adds another "third" on this run too, which again has to wait, so
        // just one appears. Removing the already removed second does no harm.
        e.Invoke();
        Assert.Equal(["first", "third"], calls);
    }

    [Fact]
    public void AClickRunsTheButtonsDesignerAndCodeListeners()
    {
        var calls = new List<string>();
        Button button = null!;
        using var game = new UiTestGame(g =>
        {
            button = g.Panel("Start", Vector2.Zero, new Vector2(300, 150)).gameObject.AddComponent<Button>();
            button.onClick.AddPersistentListener(() => calls.Add("designer"));
            button.onClick.AddPersistentListener(() => calls.Add("muted"), ListenerCallState.Off);
        });
        button.onClick.AddListener(() => calls.Add("code"));

        game.Tap(Centre);
        Assert.Equal(["designer", "code"], calls);

        calls.Clear();
        button.onClick.RemoveAllListeners();
        game.Tap(Centre);
        Assert.Equal(["designer"], calls);
    }

    [Fact]
    public void ACopiedButtonKeepsDesignerListenersButNotCodeListeners()
    {
        var calls = new List<string>();
        using var game = new UiTestGame();
        var template = game.Panel("Template", Vector2.Zero, new Vector2(300, 150)).gameObject.AddComponent<Button>();
        template.onClick.AddPersistentListener(() => calls.Add("designer"));
        template.onClick.AddListener(() => calls.Add("template code"));
        // The copy lies in the same place, so the template is switched off to keep it from taking
        // the tap. The copy has to be activated afterwards.
        template.gameObject.SetActive(false);

        var copy = Component.Instantiate(template.gameObject, Vector3.Zero, 0, game.Canvas.transform).GetComponent<Button>()!;
        copy.gameObject.SetActive(true);
        // With a shared event, a listener added to one button would also run for the other.
        Assert.NotSame(template.onClick, copy.onClick);

        game.Tap(Centre);
        Assert.Equal(["designer"], calls);
    }

    [Fact]
    public void AFailingListenerIsLoggedAndTheOthersStillRun()
    {
        var calls = new List<string>();
        using var game = new UiTestGame();
        // With rethrowing off, the exception ends up in game.Errors and the next listener still
        // gets its call.
        game.Runtime.RethrowComponentErrors = false;
        var b = game.Panel("Ok", Vector2.Zero, new Vector2(300, 150)).gameObject.AddComponent<Button>();
        b.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        b.onClick.AddListener(() => calls.Add("after"));

        game.Tap(Centre);
        Assert.Equal(["after"], calls);
        Assert.Contains(game.Errors, m => m.Contains("boom"));
    }

    [Fact]
    public void ListenerErrorsFailTheFrameWhenTheRuntimeRethrows()
    {
        using var game = new UiTestGame();
        var b = game.Panel("Ok", Vector2.Zero, new Vector2(300, 150)).gameObject.AddComponent<Button>();
        b.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        game.Press(Centre);
        game.PointAt(Centre);
        // The release is set on the input by hand instead of through a tap, so that the frame
        // delivering the click is the very step given to Assert.Throws.
        game.Runtime.Input.SetMouseButton(0, false);
        Assert.Throws<InvalidOperationException>(game.Step);
    }
}
