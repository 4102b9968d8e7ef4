using Zelvaro.Engine;

namespace Zelvaro.Game.Tests.Menu;

/// <summary>The menu worked by the keyboard or the gamepad alone: first stops, Esc and the question before quitting.</summary>
public sealed class MenuKeysTests
{
    static InputState Input => GameEngine.Current.InputState;

    static void Tap(MenuHarness h, KeyCode key)
    {
        Input.SetKey(key, true);
        h.Step();
        Input.SetKey(key, false);
        h.Step();
    }

    static void Tap(MenuHarness h, GamepadButton button)
    {
        Input.SetGamepadButton(button, true);
        h.Step();
        Input.SetGamepadButton(button, false);
        h.Step();
    }

    static MainMenu SecondStart(MenuHarness h)
    {
        // Not the first start, so no welcome popup stands over the menu; offline, so no feed's popup either.
        Network.internetReachability = NetworkReachability.NotReachable;
        h.store.SetInt("SessionsCount", 3);
        GameData.GameRunning = true;
        return h.OpenMenu();
    }

    [Fact]
    public void Enter_twice_on_a_fresh_menu_plays_and_esc_asks_before_quitting()
    {
        var h = new MenuHarness();
        var menu = SecondStart(h);
        Tap(h, KeyCode.Enter);
        Tap(h, KeyCode.Enter);
        Assert.Equal(Panels.SelectVehicle, menu.activePanel);
        Assert.False(GameEngine.Current.QuitRequested);

        Tap(h, KeyCode.Escape); // back to the main panel
        Assert.Equal(Panels.MainMenu, menu.activePanel);
        Tap(h, KeyCode.Escape);
        Assert.True(menu.quitQuestion!.isOpen);
        Assert.Equal("QUIT THE GAME?", menu.quitQuestion.title.text);
        // The ring starts on STAY: Enter keeps the game.
        Tap(h, KeyCode.Enter);
        Assert.False(menu.quitQuestion.isOpen);
        Assert.False(GameEngine.Current.QuitRequested);
        Assert.Equal(Panels.MainMenu, menu.activePanel);

        Assert.True(GameObject.Find("MainMenuBackButton")!.GetComponent<Button>()!.Press());
        Assert.True(menu.quitQuestion.isOpen);
        // Opened with the mouse: the first key shows the ring on STAY, the next moves it to QUIT.
        Tap(h, KeyCode.Right);
        Tap(h, KeyCode.Right);
        Tap(h, KeyCode.Enter);
        Assert.True(GameEngine.Current.QuitRequested);
    }

    [Fact]
    public void The_gamepad_alone_reaches_a_level_and_its_race_button()
    {
        var h = new MenuHarness();
        var menu = SecondStart(h);
        Tap(h, GamepadButton.South); // shows the ring on PLAY
        Tap(h, GamepadButton.South); // PLAY: the garage, ring on NEXT
        Tap(h, GamepadButton.South); // NEXT: the mode screen, ring on CAREER
        Assert.Equal(Panels.SelectMode, menu.activePanel);
        Tap(h, GamepadButton.South); // CAREER picked, ring on NEXT
        Tap(h, GamepadButton.South);
        Assert.Equal(Panels.SelectLevel, menu.activePanel);
        Tap(h, GamepadButton.South); // LEVEL 1, the newest open level; the ring goes to RACE
        Assert.Equal(0, menu.ChoosedMissionNumber);
        Tap(h, GamepadButton.South);
        Assert.True(menu.startingGame);
        Assert.Equal(0, menu.currentLevelNumber);
    }

    [Fact]
    public void The_east_button_and_the_stick_go_back_and_move()
    {
        var h = new MenuHarness();
        var menu = SecondStart(h);
        menu.CurrentPanel(2);
        h.Step();
        Tap(h, GamepadButton.East);
        Assert.Equal(Panels.SelectVehicle, menu.activePanel);

        // The stick pushed and let go is one step, as the d-pad is.
        menu.CurrentPanel(0);
        h.Step();
        Tap(h, GamepadButton.DpadUp); // shows the ring on PLAY
        Input.gamepadLeftStick = new System.Numerics.Vector2(0, -1f);
        h.Step();
        Input.gamepadLeftStick = System.Numerics.Vector2.Zero;
        h.Step();
        var ring = GameObject.Find("MenuCanvas")!.GetComponent<KeyboardNavigator>()!;
        Assert.EndsWith("Button", ring.focused!.gameObject.name);
        Assert.NotEqual("MainMenuNextButton", ring.focused.gameObject.name);
        Assert.True(ring.focused.CanvasRect.y > 500f);
    }

    [Fact]
    public void A_tap_beside_the_question_keeps_the_game_and_a_tap_on_quit_quits()
    {
        var h = new MenuHarness();
        var menu = SecondStart(h);
        menu.AskToQuit();
        h.Step();
        Input.SetTouch(0, new System.Numerics.Vector2(60, 360));
        h.Step();
        Input.SetTouch(0, null);
        h.Step();
        Assert.False(menu.quitQuestion!.isOpen);
        Assert.False(GameEngine.Current.QuitRequested);

        menu.AskToQuit();
        h.Step();
        var quit = menu.quitQuestion.confirm.CanvasRect.center;
        Input.SetTouch(0, quit);
        Input.SetTouch(0, null); // a click quicker than a frame
        h.Step(3);
        Assert.True(GameEngine.Current.QuitRequested);
    }
}
