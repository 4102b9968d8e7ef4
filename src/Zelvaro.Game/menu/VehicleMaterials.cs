using System.Globalization;
using Zelvaro.Driving;

namespace Zelvaro.Game;

/// <summary>
/// The materials each vehicle shares between every model of it: the wheel ring (rims and spokes),
/// the tyre smoke and the body. The garage colours these and the race's car is built with the same
/// ones, so the race shows what the garage chose. They belong to the running engine: a fresh boot
/// (a new process, a new test) starts from fresh materials, which take the stored colours at once.
/// </summary>
public static class VehicleMaterials
{
    public const string WheelsColorKey = "VehicleWheelsColor";
    public const string SmokeColorKey = "VehicleSmokeColor";

    public static readonly Color DefaultRingColor = Color.white;
    public static readonly Color DefaultSmokeColor = new(0.8f, 0.8f, 0.8f, 0.2f);

    static readonly Dictionary<int, Material> rings = new();
    static readonly Dictionary<int, Material> smokes = new();
    static readonly Dictionary<int, Material> bodies = new();
    static readonly Dictionary<int, Material> cabins = new();
    static Zelvaro.Engine.Engine? owner;

    /// <summary>The ring material: the garage sets "_Color" when it draws a random colour and "_DiffuseColor" from the store.</summary>
    public static Material Ring(int index)
    {
        var all = Registry(rings);
        if (all.TryGetValue(index, out var m)) return m;
        m = new Material("WheelRing" + Key(index), DefaultRingColor);
        m.SetColor("_DiffuseColor", StoredOr(WheelsColorKey + Key(index), DefaultRingColor));
        all[index] = m;
        return m;
    }

    /// <summary>The tyre-smoke material; its "_TintColor" is the smoke colour.</summary>
    public static Material Smoke(int index)
    {
        var all = Registry(smokes);
        if (all.TryGetValue(index, out var m)) return m;
        m = new Material("TyreSmoke" + Key(index), DefaultSmokeColor);
        m.SetColor("_TintColor", StoredOr(SmokeColorKey + Key(index), DefaultSmokeColor));
        all[index] = m;
        return m;
    }

    public static Material Body(int index)
    {
        var all = Registry(bodies);
        if (!all.TryGetValue(index, out var m)) all[index] = m = new Material("Body" + Key(index), VehicleCatalog.Get(index).look.body);
        return m;
    }

    public static Material Cabin(int index)
    {
        var all = Registry(cabins);
        if (!all.TryGetValue(index, out var m)) all[index] = m = new Material("Cabin" + Key(index), VehicleCatalog.Get(index).look.cabin);
        return m;
    }

    /// <summary>The colour the vehicle's tyre smoke is drawn in.</summary>
    public static Color SmokeColor(int index) => Smoke(index).GetColor("_TintColor");

    /// <summary>Every vehicle's ring material, in vehicle order (what erasing the save resets).</summary>
    public static Material[] AllRings() => Enumerable.Range(0, VehicleCatalog.Count).Select(Ring).ToArray();

    /// <summary>A stored colour record, or the default when none is stored (a record of (0, 0, 0, 0) means none).</summary>
    public static Color StoredOr(string key, Color fallback)
    {
        var c = ColorRecord.LoadColor(key);
        return c == new Color(0, 0, 0, 0) ? fallback : c;
    }

    static Dictionary<int, Material> Registry(Dictionary<int, Material> of)
    {
        if (owner != Zelvaro.Engine.Engine.Current)
        {
            rings.Clear();
            smokes.Clear();
            bodies.Clear();
            cabins.Clear();
            owner = Zelvaro.Engine.Engine.Current;
        }
        return of;
    }

    static string Key(int index) => index.ToString(CultureInfo.InvariantCulture);
}
