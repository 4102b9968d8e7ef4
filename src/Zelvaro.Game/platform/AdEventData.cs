namespace Zelvaro.Game;

/// <summary>Why a load or a show failed, as the network words it.</summary>
public sealed record AdError(int Code, string Message)
{
    public string GetMessage() => Message;
}

public sealed class AdErrorEventArgs : EventArgs
{
    public AdErrorEventArgs(AdError error) { Error = error; }

    public AdError Error { get; }
}

/// <summary>The reward a rewarded ad reports when it has been watched.</summary>
public sealed record AdReward(string Type, double Amount);

public enum AdValuePrecision
{
    Unknown,
    Estimated,
    PublisherProvided,
    Precise,
}

/// <summary>What one impression earned, in millionths of the currency unit.</summary>
public sealed record AdValue(string CurrencyCode, long Value, AdValuePrecision Precision);

public sealed class AdValueEventArgs : EventArgs
{
    public AdValueEventArgs(AdValue value) { AdValue = value; }

    public AdValue AdValue { get; }
}
