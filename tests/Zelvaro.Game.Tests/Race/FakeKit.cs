using Zelvaro.Engine;
using Zelvaro.Driving;

namespace Zelvaro.Game.Tests.Race;

/// <summary>The kit as the race controller sees it, with every reading set by the test.</summary>
sealed class FakeKit : IRaceKit
{
    public ControlMode controlMode { get; set; } = ControlMode.Mobile;
    public float currentLapTime { get; set; }
    public float bestLapTime { get; set; }
    public float speedKmh { get; set; }
    public int gear { get; set; } = 1;
    public float boostShare { get; set; }
    public int viewSwitches { get; private set; }

    public void SwitchView() => viewSwitches++;
}
