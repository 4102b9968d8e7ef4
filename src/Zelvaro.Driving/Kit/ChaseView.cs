namespace Zelvaro.Driving;

/// <summary>The chase camera's views, in the order <see cref="ChaseCamera.SwitchView"/> steps through them.</summary>
public enum ChaseView
{
    Near,
    Far,
    Hood,
    Top,
}
