namespace Zelvaro.Game;

/// <summary>A banner's size in canvas units; a width of 0 or less spans the whole screen.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    public static readonly AdSize Banner = new(320, 50);
    public static readonly AdSize LargeBanner = new(320, 100);
    public static readonly AdSize MediumRectangle = new(300, 250);
    public static readonly AdSize Leaderboard = new(728, 90);
    public static readonly AdSize FullWidth = new(0, 60);

    public bool IsFullWidth => Width <= 0;
}
