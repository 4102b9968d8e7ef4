/*
 * Checks how touches reach a component that handles pointer events: down, drag, up, and the
 * release forced when input is blocked. The constructor boots the host and puts a glyph inside the
 * pedal's image, so the pressed point hits the child while the handler sits on its parent. The
 * tests then drive the engine through the UiKit helpers, which set or clear a touch and step one
 * frame.
 */
using System.Numerics;
using Zelvaro.Engine;
using static Zelvaro.Engine.Tests.UiKit;

namespace Zelvaro.Engine.Tests;

public class PointerHandlerTests
{
    /// <summary>A hold-to-drive pedal: it only knows a finger is on it between down and up.</summary>
    sealed class Pedal : MonoBehaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
    {
        public bool held;
        public readonly List<Vector2> drags = new();
        public void OnPointerDown(PointerEventData e) => held = true;
        public void OnPointerUp(PointerEventData e) => held = false;
        public void OnDrag(PointerEventData e) => drags.Add(e.delta);
    }

    readonly Pedal pedal;
    /// <summary>
    /// Lies inside the glyph too, which spans x 1070 to 1170 and y 570 to 650 once its parent's
    /// corner is added.
    /// </summary>
    static readonly Vector2 OnPedal = new(1100, 600);

    public PointerHandlerTests()
    {
        TestHost.Boot();
        var image = Element<Image>(Canvas("hud"), "gas", new Rect(1050, 550, 150, 120));
        var glyph = Element<Image>(image, "glyph", new Rect(20, 20, 100, 80));
        glyph.icon = Icon.Fuel;
        pedal = image.gameObject.AddComponent<Pedal>();
    }

    [Fact]
    public void A_handler_hears_the_finger_down_its_drags_and_the_finger_up_even_through_a_child()
    {
        Down(OnPedal);
        Assert.True(pedal.held);
        Move(OnPedal + new Vector2(5, 0));
        Move(OnPedal + new Vector2(5, 0)); // resting finger: no drag
        Assert.Equal(new[] { new Vector2(5, 0) }, pedal.drags);

        Up();
        Assert.False(pedal.held);
    }

    [Fact]
    public void When_an_overlay_takes_the_input_a_held_finger_is_let_go()
    {
        Down(OnPedal);
        Assert.True(pedal.held);

        // The finger is never lifted here, so the release has to come from the block itself,
        // within one frame.
        GameEngine.Current.InputState.blocked = true;
        TestHost.Frames(1);

        Assert.False(pedal.held);
        Assert.Equal(0, Input.touchCount);
    }
}
