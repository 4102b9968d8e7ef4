/*
 * Checks which UI element a finger operates, and when a press becomes a click. UiKit builds
 * canvases and elements and plays the finger through Down, Move, Up and Tap; each button made here
 * adds its name to the shared clicks list when clicked. The table test builds one layout by name
 * and taps a fixed point, while the remaining tests follow a single finger, press by code or ask
 * the EventSystem directly. The constructor boots the engine first, because the canvases and
 * elements are created in it.
 */
using System.Numerics;
using Zelvaro.Engine;
using static Zelvaro.Engine.Tests.UiKit;

namespace Zelvaro.Engine.Tests;

public class HitTestTests
{
    /// <summary>
    /// Spans x 100 to 300 and y 100 to 180. Inside lies well within it, and the point (600, 500)
    /// used further down lies outside.
    /// </summary>
    static readonly Rect Spot = new(100, 100, 200, 80);
    static readonly Vector2 Inside = new(150, 130);
    readonly List<string> clicks = new();

    public HitTestTests() => TestHost.Boot();

    /// <summary>
    /// The first string is both the case's description and the label that Build switches on, so the
    /// two must be changed together; an unknown one throws.
    /// </summary>
    public static TheoryData<string, string> Layouts => new()
    {
        // layout, what a tap on the shared spot clicks ("" for nothing)
        { "higher sorting order wins", "top" },
        { "same order: the later canvas wins", "later" },
        { "the last drawn sibling wins", "second" },
        { "a label on a button taps the button", "labelled" },
        { "a panel drawn over the button blocks it", "" },
        { "an image that takes no taps lets them through", "under" },
        { "a group that does not block lets taps through", "under" },
        { "a non-interactable button ignores the tap", "" },
        { "a group that is not interactable switches its buttons off", "" },
        { "a switched-off canvas takes no taps", "" },
        { "a canvas brought to the front wins", "raised" },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void A_tap_operates_the_top_element_under_the_finger(string layout, string clicked)
    {
        Build(layout);
        TestHost.Frames(1);

        Tap(Inside);

        // Compares the whole list, so a tap that also clicked a covered element, or clicked twice,
        // fails too.
        Assert.Equal(clicked.Length == 0 ? Array.Empty<string>() : new[] { clicked }, clicks);
    }

    void Build(string layout)
    {
        switch (layout)
        {
            case "higher sorting order wins":
                // The front canvas is made first on purpose: by creation order alone the later
                // "back" would win, so only the sorting order can make "top" the answer.
                Button(Canvas("front", 5), "top", Spot, clicks);
                Button(Canvas("back", 0), "bottom", Spot, clicks);
                break;
            case "same order: the later canvas wins":
                Button(Canvas("first"), "earlier", Spot, clicks);
                Button(Canvas("second"), "later", Spot, clicks);
                break;
            case "the last drawn sibling wins":
            {
                var c = Canvas("c");
                Button(c, "first", Spot, clicks);
                Button(c, "second", Spot, clicks);
                break;
            }
            case "a label on a button taps the button":
            {
                var b = Button(Canvas("c"), "labelled", Spot, clicks);
                var label = Element<Text>(b, "label", new Rect(0, 0, 200, 80));
                // Makes the text itself the top hit, so the tap has to pass from the label up to
                // the button that holds it.
                label.raycastTarget = true;
                label.text = "PLAY";
                break;
            }
            case "a panel drawn over the button blocks it":
            {
                var c = Canvas("c");
                Button(c, "under", Spot, clicks);
                // The panel is drawn after the button and covers it, but has no button of its own.
                // It takes the tap, which must not fall through to "under".
                Element<Image>(c, "panel", new Rect(0, 0, 1280, 720));
                break;
            }
            case "an image that takes no taps lets them through":
            {
                var c = Canvas("c");
                Button(c, "under", Spot, clicks);
                Element<Image>(c, "glow", new Rect(0, 0, 1280, 720)).raycastTarget = false;
                break;
            }
            case "a group that does not block lets taps through":
            {
                var c = Canvas("c");
                Button(c, "under", Spot, clicks);
                var overlay = Element<Image>(c, "overlay", new Rect(0, 0, 1280, 720));
                Button(overlay, "faded", Spot, clicks);
                // The group has to let taps through for the overlay and for the "faded" button
                // inside it; otherwise that button, drawn last, would be clicked in place of
                // "under".
                overlay.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
                break;
            }
            case "a non-interactable button ignores the tap":
                Button(Canvas("c"), "locked", Spot, clicks).interactable = false;
                break;
            case "a group that is not interactable switches its buttons off":
            {
                var panel = Element<Image>(Canvas("c"), "panel", new Rect(0, 0, 1280, 720));
                // The flag sits on the parent, and the button added afterwards keeps its own
                // setting, so the state must be looked up through the ancestors.
                panel.gameObject.AddComponent<CanvasGroup>().interactable = false;
                Button(panel, "inside", Spot, clicks);
                break;
            }
            case "a switched-off canvas takes no taps":
            {
                var c = Canvas("c");
                Button(c, "hidden", Spot, clicks);
                c.enabled = false;
                break;
            }
            case "a canvas brought to the front wins":
            {
                var raised = Canvas("raised");
                Button(raised, "raised", Spot, clicks);
                Button(Canvas("other"), "other", Spot, clicks);
                // "raised" was made first and would lose to "other" at equal sorting order.
                // Becoming the last sibling reverses that, so the order must follow the hierarchy
                // and not the time of creation.
                raised.transform.SetAsLastSibling();
                break;
            }
            default: throw new ArgumentException(layout);
        }
    }

    [Fact]
    public void A_finger_that_slides_off_the_button_before_lifting_does_not_click()
    {
        var button = Button(Canvas("c"), "play", Spot, clicks);
        Down(Inside);
        // The press shows as soon as the finger lands, but the click waits for the lift and
        // depends on where that happens.
        Assert.True(button.isPressed);

        Move(new Vector2(600, 500));
        Up();

        Assert.Empty(clicks);
        Assert.False(button.isPressed);
    }

    [Fact]
    public void A_finger_that_slides_back_onto_the_button_before_lifting_clicks()
    {
        Button(Canvas("c"), "play", Spot, clicks);
        Down(Inside);
        Move(new Vector2(600, 500));
        // Comes back at (160, 130), a different point from the landing, since what counts is being
        // over the same button again.
        Move(Inside + new Vector2(10, 0));
        Up();
        Assert.Equal(new[] { "play" }, clicks);
    }

    [Fact]
    public void A_finger_that_lands_beside_the_button_and_slides_on_does_not_click()
    {
        Button(Canvas("c"), "play", Spot, clicks);
        // The press begins on empty space, so no button owns it, and lifting over one later isn't
        // enough to click it.
        Down(new Vector2(600, 500));
        Move(Inside);
        Up();
        Assert.Empty(clicks);
    }

    [Fact]
    public void Press_by_code_keeps_the_same_rules_as_a_tap()
    {
        var button = Button(Canvas("c"), "play", Spot, clicks);
        Assert.True(button.Press());
        button.interactable = false;
        Assert.False(button.Press());
        button.interactable = true;
        // Switches off the canvas object and not the button's own, so Press must take inactive
        // ancestors into account. Of the three presses only the first adds a click.
        button.transform.parent!.gameObject.SetActive(false);
        Assert.False(button.Press());
        Assert.Equal(new[] { "play" }, clicks);
    }

    [Fact]
    public void Raycast_reports_the_top_element_and_its_canvas_rect_follows_the_parents()
    {
        var panel = Element<Image>(Canvas("c"), "panel", new Rect(400, 200, 400, 300));
        var icon = Element<Image>(panel, "icon", new Rect(10, 20, 50, 50));

        // Positions add up through the parents: 400 + 10 and 200 + 20 give (410, 220), while the
        // size stays 50 by 50.
        Assert.Equal(new Rect(410, 220, 50, 50), icon.CanvasRect);
        // (430, 240) lies in both the icon and the panel, and the child is drawn on top. (700,
        // 400) lies only in the panel, and (10, 10) hits nothing, because the bare canvas isn't a
        // target.
        Assert.Same(icon, GameEngine.Current.EventSystem.Raycast(new Vector2(430, 240)));
        Assert.Same(panel, GameEngine.Current.EventSystem.Raycast(new Vector2(700, 400)));
        Assert.Null(GameEngine.Current.EventSystem.Raycast(new Vector2(10, 10)));
    }
}
