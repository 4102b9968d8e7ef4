namespace Zelvaro.Game;

/// <summary>A banner placement as the scene configures it.</summary>
public sealed class BannerAdIds
{
    public string AdPlacementName = "";
    public string IOS = "";
    public string ANDROID = "";
}

/// <summary>An interstitial placement; <see cref="CloseAdCallBack"/> runs once its interstitial is done, shown or not.</summary>
public sealed class InterstitialAdIds
{
    public string AdPlacementName = "";
    public string IOS = "";
    public string ANDROID = "";
    public UIEvent CloseAdCallBack = new();
}

/// <summary>A rewarded placement; <see cref="CloseAdCallBack"/> runs when its rewarded ad closes.</summary>
public sealed class RewardedAdIds
{
    public string AdPlacementName = "";
    public string IOS = "";
    public string ANDROID = "";
    public UIEvent CloseAdCallBack = new();
}
