namespace Zelvaro.Desktop.Driver;

/// <summary>
/// Why the driver may look up members by name on types it only knows at run time. A driver path names
/// classes, fields, properties and methods of the game's own assemblies (Engine, Driving, Game, Sdk);
/// the native build roots those assemblies whole (TrimmerRootAssembly in Zelvaro.Desktop.csproj), so
/// every member a path can name is kept and carries its reflection data. The runtime's own types a
/// path walks through (collections, text, numbers) are reached through their interfaces
/// (IList, IDictionary, ICollection), which the driver uses directly.
/// </summary>
static class DriverReflection
{
    public const string Category = "Trimming";

    public const string GameAssembliesRooted =
        "The driver reads members of the game's assemblies by name; the native build roots those assemblies (TrimmerRootAssembly), so every member a path can name is kept.";
}
