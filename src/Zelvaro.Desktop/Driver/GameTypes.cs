using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Zelvaro.Desktop.Driver;

/// <summary>
/// The public classes of the game's assemblies, by simple name ("GameUI") and by full name
/// ("Zelvaro.Game.GameUI"), as the first part of a driver path names them.
/// </summary>
static class GameTypes
{
    static readonly string[] AssemblyNames = ["Zelvaro.Engine", "Zelvaro.Driving", "Zelvaro.Game", "Zelvaro.Sdk"];

    /// <summary>Names scripts were written against before the classes were renamed.</summary>
    static readonly (string Name, Type Type)[] FormerNames =
    [
        ("Engine", typeof(Zelvaro.Engine.GameEngine)),
        ("GasolineController", typeof(Zelvaro.Game.FuelController)),
        ("GasolineObject", typeof(Zelvaro.Game.FuelPickup)),
    ];

    static readonly Lazy<(Dictionary<string, List<Type>> BySimpleName, Dictionary<string, Type> ByFullName)> Index = new(Build);

    /// <summary>The type named <paramref name="name"/>, null when none is; a reason when the simple name is ambiguous.</summary>
    public static Type? Find(string name)
    {
        var (bySimple, byFull) = Index.Value;
        if (byFull.TryGetValue(name, out var full)) return full;
        if (!bySimple.TryGetValue(name, out var candidates)) return null;
        if (candidates.Count == 1) return candidates[0];
        throw new DriverError($"the class name {name} is ambiguous ({string.Join(", ", candidates.Select(FullName))}): use the full name");
    }

    [UnconditionalSuppressMessage(DriverReflection.Category, "IL2026", Justification = DriverReflection.GameAssembliesRooted)]
    static (Dictionary<string, List<Type>>, Dictionary<string, Type>) Build()
    {
        var bySimple = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        var byFull = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var assemblyName in AssemblyNames)
        {
            Assembly assembly;
            try { assembly = Assembly.Load(new AssemblyName(assemblyName)); }
            catch (FileNotFoundException) { continue; }
            foreach (var type in assembly.GetExportedTypes())
            {
                // Open generic classes have no statics a path could read.
                if (type.ContainsGenericParameters) continue;
                byFull[FullName(type)] = type;
                if (!bySimple.TryGetValue(type.Name, out var list)) bySimple[type.Name] = list = new List<Type>(1);
                list.Add(type);
            }
        }
        // Scripts written against the classes' earlier names keep working.
        foreach (var (oldName, type) in FormerNames)
        {
            bySimple.TryAdd(oldName, [type]);
            byFull.TryAdd(type.Namespace + "." + oldName, type);
        }
        return (bySimple, byFull);
    }

    /// <summary>Dotted all the way down, nested classes included: Zelvaro.Game.Outer.Inner.</summary>
    static string FullName(Type type) => (type.FullName ?? type.Name).Replace('+', '.');
}
