namespace Zelvaro.EndToEnd.Tests.Window;

/// <summary>
/// The tests that open a window share one screen (the virtual one under ./test) and read pixels back
/// from it, so they take turns; everything else runs beside them.
/// </summary>
[CollectionDefinition(Name)]
public sealed class ScreenCollection
{
    public const string Name = "screen";
}
