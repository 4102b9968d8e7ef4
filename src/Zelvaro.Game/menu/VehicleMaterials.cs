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
    public static readonly Color DefaultRingColor = Color.white;
    public static readonly Color DefaultSmokeColor = new(0.8f, 0.8f, 0.8f, 0.2f);

    static readonly PerEngine<Registries> PerEngineCache = new(static _ => new Registries());
    static Dictionary<int, Material> rings => PerEngineCache.Current.rings;
    static Dictionary<int, Material> smokes => PerEngineCache.Current.smokes;
    static Dictionary<int, Material> bodies => PerEngineCache.Current.bodies;
    static Dictionary<int, Material> cabins => PerEngineCache.Current.cabins;
    static Dictionary<int, RingWatch> ringWatches => PerEngineCache.Current.ringWatches;

    /// <summary>The ring material: the garage sets "_Color" when it draws a random colour and "_DiffuseColor" from the store.</summary>
    public static Material Ring(int index)
    {
        var all = rings;
        if (all.TryGetValue(index, out var m)) return m;
        m = new Material("WheelRing" + Key(index), DefaultRingColor);
        m.SetColor("_DiffuseColor", StoredOr(PrefKeys.WheelsColor(index), DefaultRingColor));
        all[index] = m;
        ringWatches[index] = new RingWatch(m);
        return m;
    }

    /// <summary>The tyre-smoke material; its "_TintColor" is the smoke colour.</summary>
    public static Material Smoke(int index)
    {
        var all = smokes;
        if (all.TryGetValue(index, out var m)) return m;
        m = new Material("TyreSmoke" + Key(index), DefaultSmokeColor);
        m.SetColor("_TintColor", StoredOr(PrefKeys.SmokeColor(index), DefaultSmokeColor));
        all[index] = m;
        return m;
    }

    public static Material Body(int index)
    {
        var all = bodies;
        if (!all.TryGetValue(index, out var m)) all[index] = m = new Material("Body" + Key(index), VehicleCatalog.Get(index).look.body);
        return m;
    }

    public static Material Cabin(int index)
    {
        var all = cabins;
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

    /// <summary>
    /// Sets the ring's "_DiffuseColor" to the colour restored from the store and has the rims show it
    /// from now on, whatever "_Color" holds: what the store says at a menu start is the newest word.
    /// Erasing the save paints "_Color" grey just before the menu starts again, and a fresh store must
    /// still give the fresh-install white.
    /// </summary>
    public static void Restore(Material ring, Color stored)
    {
        ring.SetColor("_DiffuseColor", stored);
        foreach (var (index, material) in rings)
        {
            if (!ReferenceEquals(material, ring)) continue;
            var watch = ringWatches[index];
            watch.version = ring.version;
            watch.diffuse = stored;
            watch.basic = ring.GetColor("_Color");
            watch.shown = stored;
            return;
        }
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

    static string Key(int index) => index.ToString(CultureInfo.InvariantCulture);

    sealed class Registries
    {
        public readonly Dictionary<int, Material> rings = new();
        public readonly Dictionary<int, Material> smokes = new();
        public readonly Dictionary<int, Material> bodies = new();
        public readonly Dictionary<int, Material> cabins = new();
        public readonly Dictionary<int, RingWatch> ringWatches = new();
    }

    sealed class RingWatch(Material ring)
    {
        public int version = ring.version;
        public Color diffuse = ring.GetColor("_DiffuseColor");
        public Color basic = ring.GetColor("_Color");
        public Color shown = ring.GetColor("_DiffuseColor");
    }
}
