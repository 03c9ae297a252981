/*
 * Checks which button the pointer hovers, presses and clicks, and what stops it. Buttons made by
 * UiTestGame write their down, up and click to a trace, so both the events and their order can be
 * compared, while game.Ui tells the graphic hit, the hovered button and the held one. The graphic
 * on top is found first and its button after that, which is why a plain panel can block a button
 * beneath it. The last tests cover two services built on the same screen: listing the buttons a
 * tap could press, and moving a box clear of buttons.
 */
using System.Numerics;
using Vessoria.Engine.Core;
using Vessoria.Engine.Devices;
using Vessoria.Engine.Rendering;
using Vessoria.Services;
using Vessoria.Services.Ads;

namespace Vessoria.Engine.UI.Tests;

public class PointerTests
{
    /// <summary>
    /// The middle of the screen in reference units with y up, so an offset added to it matches the
    /// position a button was made with.
    /// </summary>
    static readonly Vector2 Centre = new(540, 960);

    [Fact]
    public void PressThenReleaseOverTheButtonGoesDownUpClick()
    {
        var trace = new List<string>();
        using var game = new UiTestGame();
        var ok = game.Button("Ok", Vector2.Zero, new Vector2(300, 150), trace);

        // The button reaches 150 units to each side, so 140 is still on it, close to the edge.
        game.Press(Centre + new Vector2(140, 0));
        Assert.Equal(["Ok:down"], trace);
        Assert.Same(ok, game.Ui.PressedButton);
        Assert.True(ok.IsPressed);

        // A frame with the button merely held must not repeat the down event.
        game.Step();
        Assert.Equal(["Ok:down"], trace);

        game.Release();
        Assert.Equal(["Ok:down", "Ok:up", "Ok:click"], trace);
        Assert.Null(game.Ui.PressedButton);
    }

    [Fact]
    public void ReleasingAwayFromTheButtonDoesNotClick()
    {
        var trace = new List<string>();
        using var game = new UiTestGame();
        game.Button("Ok", Vector2.Zero, new Vector2(300, 150), trace);
        game.Button("Other", new Vector2(0, 400), new Vector2(300, 150), trace);

        game.Press(Centre);
        // The up goes to the button that was pressed and not to the one under the pointer, so
        // Other hears nothing.
        game.Release(Centre + new Vector2(0, 400));
        Assert.Equal(["Ok:down", "Ok:up"], trace);

        // Pressing outside every button and releasing over one clicks nothing either.
        trace.Clear();
        game.Press(new Vector2(50, 50));
        game.Release(Centre);
        Assert.Empty(trace);
    }

    [Fact]
    public void LaterSiblingsAndHigherCanvasesAreOnTop()
    {
        var trace = new List<string>();
        using var game = new UiTestGame();
        game.Button("Under", Vector2.Zero, new Vector2(300, 300), trace);
        game.Button("Over", new Vector2(100, 0), new Vector2(300, 300), trace);
        // Under spans -150 to 150 and Over -50 to 250. The tap at 50 falls where they overlap and
        // goes to Over, the later sibling; the one at -120 touches Under alone.
        game.Tap(Centre + new Vector2(50, 0));
        game.Tap(Centre + new Vector2(-120, 0));
        Assert.Equal(["Over:down", "Over:up", "Over:click", "Under:down", "Under:up", "Under:click"], trace);

        // A canvas enabled earlier but sorted higher takes the pointer over the first canvas.
        trace.Clear();
        // The higher canvas is made first, so that the order of making and sortingOrder disagree
        // and only the latter can give the expected answer.
        var top = new GameObject("Top canvas").AddComponent<Canvas>();
        top.sortingOrder = 5;
        var low = new GameObject("Low canvas").AddComponent<Canvas>();
        low.sortingOrder = 1;
        game.Button("OnTop", Vector2.Zero, new Vector2(100, 100), trace, top.transform);
        game.Button("OnLow", Vector2.Zero, new Vector2(100, 100), trace, low.transform);
        game.Tap(Centre);
        Assert.Equal(["OnTop:down", "OnTop:up", "OnTop:click"], trace);
    }

    [Fact]
    public void AChildGraphicPressesTheButtonAboveIt()
    {
        var trace = new List<string>();
        using var game = new UiTestGame();
        var b = game.Button("Ok", Vector2.Zero, new Vector2(300, 150), trace);
        var icon = game.Panel("Icon", new Vector2(100, 0), new Vector2(60, 60), b.transform);
        var label = game.Node("Label", Vector2.Zero, new Vector2(300, 150), b.transform).gameObject.AddComponent<Text>();
        label.text = "OK";

        game.Tap(Centre + new Vector2(100, 0));
        // The target is the graphic actually hit, the icon; the press still goes to the button
        // above it in the hierarchy.
        Assert.Same(icon, game.Ui.PointerTarget);
        Assert.Equal(["Ok:down", "Ok:up", "Ok:click"], trace);

        // The label is no raycast target by default: the pointer lands on the button's own image.
        game.Tap(Centre);
        Assert.Same(b.GetComponent<Image>(), game.Ui.PointerTarget);
    }

    [Fact]
    public void ARaycastTargetThatIsNoButtonBlocksTheButtonsBeneath()
    {
        var trace = new List<string>();
        using var game = new UiTestGame();
        game.Button("Play", Vector2.Zero, new Vector2(300, 150), trace);
        var modal = game.Panel("Modal", Vector2.Zero, new Vector2(800, 800));
        // Close is a child of the panel, and so lies over it and stays pressable while Play
        // beneath is blocked.
        game.Button("Close", new Vector2(0, 300), new Vector2(100, 100), trace, modal.transform);

        game.Tap(Centre);
        Assert.Empty(trace);
        // True without a button being involved: a raycast target that is no button also counts as
        // interface under the pointer.
        Assert.True(game.Ui.PointerOverUi);
        Assert.Same(modal, game.Ui.PointerTarget);

        game.Tap(Centre + new Vector2(0, 300));
        Assert.Equal(["Close:down", "Close:up", "Close:click"], trace);

        game.PointAt(new Vector2(20, 20));
        game.Step();
        Assert.False(game.Ui.PointerOverUi);
    }

    [Theory]
    [InlineData("object inactive")]
    [InlineData("image disabled")]
    [InlineData("not a raycast target")]
    [InlineData("group lets rays through")]
    [InlineData("canvas disabled")]
    public void ExcludedCoversLetThePointerThrough(string how)
    {
        var trace = new List<string>();
        using var game = new UiTestGame();
        game.Button("Play", Vector2.Zero, new Vector2(300, 150), trace);
        var overlayCanvas = new GameObject("Overlay").AddComponent<Canvas>();
        overlayCanvas.sortingOrder = 10;
        var cover = game.Panel("Cover", Vector2.Zero, new Vector2(800, 800), overlayCanvas.transform);
        // Each case takes the cover out of the pointer's way by one means only. A name matching no
        // case would leave the cover in place, and the test would fail.
        switch (how)
        {
            case "object inactive": cover.gameObject.SetActive(false); break;
            case "image disabled": cover.enabled = false; break;
            case "not a raycast target": cover.raycastTarget = false; break;
            case "group lets rays through": overlayCanvas.AddComponent<CanvasGroup>().blocksRaycasts = false; break;
            case "canvas disabled": overlayCanvas.enabled = false; break;
        }

        game.Tap(Centre);
        Assert.Equal(["Play:down", "Play:up", "Play:click"], trace);
    }

    [Theory]
    [InlineData("button not interactable")]
    [InlineData("group not interactable")]
    [InlineData("button component disabled")]
    public void AButtonThatCannotBePressedGetsNoEventsButStillBlocks(string how)
    {
        var trace = new List<string>();
        using var game = new UiTestGame();
        var beneath = game.Button("Beneath", Vector2.Zero, new Vector2(300, 150), trace);
        var b = game.Button("Ok", Vector2.Zero, new Vector2(300, 150), trace);
        switch (how)
        {
            case "button not interactable": b.interactable = false; break;
            // The group sits on the button's own object, so a group has to govern that object as
            // well as what is below it.
            case "group not interactable": b.AddComponent<CanvasGroup>().interactable = false; break;
            case "button component disabled": b.enabled = false; break;
        }

        game.Tap(Centre);
        Assert.Empty(trace);
        // The image stays a raycast target whatever the button's state, so the tap ends here and
        // doesn't fall through to Beneath.
        Assert.Same(b.GetComponent<Image>(), game.Ui.PointerTarget);
        Assert.NotSame(beneath, game.Ui.HoveredButton);
    }

    [Fact]
    public void BecomingUninteractableWhileHeldCancelsThePressWithoutAClick()
    {
        var trace = new List<string>();
        using var game = new UiTestGame();
        var b = game.Button("Ok", Vector2.Zero, new Vector2(300, 150), trace);
        game.Press(Centre);
        b.interactable = false;
        // The press is given up during a frame, so one has to run while the button can't be
        // pressed.
        game.Step();
        Assert.Null(game.Ui.PressedButton);
        // Made pressable again before the release, to show that a cancelled press doesn't come
        // back to life as a click. The up in the trace comes from the cancelling, and the release
        // adds no second one.
        b.interactable = true;
        game.Release();
        Assert.Equal(["Ok:down", "Ok:up"], trace);
    }

    [Fact]
    public void BlockedInputGivesNoEventsAndCancelsAPressInProgress()
    {
        var trace = new List<string>();
        using var game = new UiTestGame();
        game.Button("Ok", Vector2.Zero, new Vector2(300, 150), trace);

        game.Ui.InputBlocked = true;
        game.Tap(Centre);
        Assert.Empty(trace);
        // Blocking takes away the hover too, even with the pointer resting on the button.
        Assert.Null(game.Ui.HoveredButton);

        game.Ui.InputBlocked = false;
        game.Press(Centre);
        // Blocked for a single frame in the middle of the press: that is enough to send the up and
        // drop the click, although input is open again at the release.
        game.Ui.InputBlocked = true;
        game.Step();
        game.Ui.InputBlocked = false;
        game.Release();
        Assert.Equal(["Ok:down", "Ok:up"], trace);
    }

    [Fact]
    public void AShownAdvertHoldsThePointer()
    {
        var trace = new List<string>();
        using var game = new UiTestGame();
        game.Button("Ok", Vector2.Zero, new Vector2(300, 150), trace);
        var ads = game.Runtime.Ads;
        var ad = ads.CreateInterstitial("test");
        ad.LoadAd(new AdRequest.Builder().Build());
        // Loading takes frames to finish, so the game is stepped until the advert is ready, 90
        // times at most.
        for (var i = 0; i < 90 && !ad.IsLoaded(); i++) game.Step();
        ad.Show();

        // While the advert shows, the button gets no down either, so nothing is left half pressed
        // when it closes.
        game.Tap(Centre);
        Assert.Empty(trace);

        ads.CloseShowing();
        game.Step();
        game.Tap(Centre);
        Assert.Equal(["Ok:down", "Ok:up", "Ok:click"], trace);
    }

    [Fact]
    public void PressableButtonsAreThoseATapAtTheirCentreWouldPress()
    {
        var trace = new List<string>();
        using var game = new UiTestGame();
        // Only Play qualifies. Hidden has its middle under Cover, Locked isn't interactable and
        // Off is inactive, so each of the others fails for a different reason.
        var play = game.Button("Play", new Vector2(0, -600), new Vector2(400, 200), trace);
        game.Button("Hidden", Vector2.Zero, new Vector2(200, 200), trace);
        game.Panel("Cover", Vector2.Zero, new Vector2(300, 300));
        game.Button("Locked", new Vector2(0, 600), new Vector2(200, 200), trace).interactable = false;
        game.Button("Off", new Vector2(0, 300), new Vector2(200, 200), trace).gameObject.SetActive(false);
        game.Step();

        var list = new List<(Button button, Rect fractionRect)>();
        game.Ui.GetPressableButtons(list);
        var (button, rect) = Assert.Single(list);
        Assert.Same(play, button);
        // Play's middle is 600 units below the centre, so 480 + 300 = 780 pixels down; with a
        // height of 100 pixels it starts at 730. The result is given as shares of the window from
        // the top-left.
        Near.Equal(new Rect(170 / 540f, 730 / 960f, 200 / 540f, 100 / 960f), rect, 1e-5f);

        // Aiming a tap at the reported rectangle presses it.
        var centre = new Vector2(rect.x + rect.width / 2, rect.y + rect.height / 2);
        // The first argument is in pixels with y up and the second a share of the window with y
        // down, so only the first is flipped: 780 pixels down becomes 180 up.
        game.Runtime.Input.SetMouse(new Vector2(centre.X * 540, (1 - centre.Y) * 960), centre);
        game.Runtime.Input.SetMouseButton(0, true);
        game.Step();
        game.Release();
        Assert.Equal(["Play:down", "Play:up", "Play:click"], trace);

        // Blocked input empties the list, in line with the rule that it holds what a tap would
        // press now.
        game.Ui.InputBlocked = true;
        Assert.Empty(game.Ui.PressableButtons());
    }

    // Two buttons stacked at the top-left (pixels 20–80 and 100–160 down, 20–80 across) and one at the bottom-left
    // (880–940 down), on the 540 × 960 window at half scale.
    [Theory]
    [InlineData(0f, 0f, 200f, 60f, false, 164f)]
    [InlineData(0f, 900f, 200f, 40f, true, 836f)]
    [InlineData(300f, 400f, 200f, 60f, false, 400f)]
    [InlineData(0f, 0f, 200f, 60f, true, 0f)]
    public void A_box_kept_clear_of_the_buttons_moves_past_every_one_it_covers(float x, float y, float width, float height, bool upward, float expectedY)
    {
        var trace = new List<string>();
        using var game = new UiTestGame(g =>
        {
            g.Button("Back", new Vector2(-440, 860), new Vector2(120, 120), trace);
            g.Button("Camera", new Vector2(-440, 700), new Vector2(120, 120), trace);
            g.Button("Tab", new Vector2(-440, -860), new Vector2(120, 120), trace);
        });
        game.Step();

        // Moving past one button can land the box on the next, so the check has to be repeated.
        // Going down from 0, the 60 high box leaves Back at 80 + 4 = 84, then covers Camera and
        // ends at 160 + 4 = 164.
        var placed = game.Ui.KeepClearOfButtons(new Rect(x, y, width, height), upward, gap: 4);
        Assert.Equal(x, placed.x);
        // Going up from 900, the box ends at 880 - 4 - 40 = 836, while the box at 300 across
        // touches nothing and stays. In the last row clearing Back upwards would need 20 - 4 - 60
        // = -44, above the window, so 0 is expected even though the box still covers Back there.
        Assert.Equal(expectedY, placed.y, 3);
        Assert.Equal((width, height), (placed.width, placed.height));
    }
}
