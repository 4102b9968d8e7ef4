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
    static readonly Dictionary<int, RingWatch> ringWatches = new();
    static Zelvaro.Engine.GameEngine? owner;

    /// <summary>The ring material: the garage sets "_Color" when it draws a random colour and "_DiffuseColor" from the store.</summary>
    public static Material Ring(int index)
    {
        var all = Registry(rings);
        if (all.TryGetValue(index, out var m)) return m;
        m = new Material("WheelRing" + Key(index), DefaultRingColor);
        m.SetColor("_DiffuseColor", StoredOr(WheelsColorKey + Key(index), DefaultRingColor));
        all[index] = m;
        ringWatches[index] = new RingWatch(m);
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

    /// <summary>
    /// The colour the vehicle's rims are drawn in: whichever of the ring material's "_DiffuseColor"
    /// (what the menu restores from the store) and "_Color" (what a random colour sets) changed last,
    /// so a new colour shows at once, in the garage and in the race that follows, and a restored one
    /// after a restart. Changes are found by comparing with what the ring held at the last look
    /// (or at its creation), whoever looked.
    /// </summary>
    public static Color RimColor(int index)
    {
        var ring = Ring(index);
        var watch = ringWatches[index];
        if (ring.version == watch.version) return watch.shown;
        var diffuse = ring.GetColor("_DiffuseColor");
        var basic = ring.GetColor("_Color");
        // Both changed since the last look: a restore from the store is the newer news.
        if (diffuse != watch.diffuse) watch.shown = diffuse;
        else if (basic != watch.basic) watch.shown = basic;
        watch.diffuse = diffuse;
        watch.basic = basic;
        watch.version = ring.version;
        return watch.shown;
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
        if (owner != Zelvaro.Engine.GameEngine.Current)
        {
            rings.Clear();
            smokes.Clear();
            bodies.Clear();
            cabins.Clear();
            ringWatches.Clear();
            owner = Zelvaro.Engine.GameEngine.Current;
        }
        return of;
    }

    static string Key(int index) => index.ToString(CultureInfo.InvariantCulture);

    sealed class RingWatch(Material ring)
    {
        public int version = ring.version;
        public Color diffuse = ring.GetColor("_DiffuseColor");
        public Color basic = ring.GetColor("_Color");
        public Color shown = ring.GetColor("_DiffuseColor");
    }
}
