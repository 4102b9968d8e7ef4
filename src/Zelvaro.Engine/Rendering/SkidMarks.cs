using System.Numerics;

namespace Zelvaro.Engine;

/// <summary>
/// Tyre marks on the ground: a fixed ring of quads, oldest overwritten first, so a long drift costs no
/// allocation. A wheel that slides calls <see cref="AddMark"/> every physics step with the handle it got
/// last time; the renderer draws every quad in world space.
/// </summary>
public sealed class SkidMarks : Component
{
    /// <summary>One piece of a trail: the left and right edge at its start and end, with their opacity.</summary>
    public struct Quad
    {
        public Vector3 startLeft, startRight, endLeft, endRight;
        public float startAlpha, endAlpha;
    }

    struct Section
    {
        public Vector3 position, normal, left, right;
        public float alpha;
        public bool hasEdges;
    }

    public const int DefaultCapacity = 1024;
    public const int NoMark = -1;

    Quad[] quads = new Quad[DefaultCapacity];
    Section[] sections = new Section[DefaultCapacity];
    int nextSection;
    int firstLiveSection;
    int quadCount;
    int nextQuad;

    public bool enabled { get; set; } = true;
    /// <summary>Width of one tyre's mark in metres.</summary>
    public float width { get; set; } = 0.28f;
    /// <summary>The mark's colour; its alpha is multiplied by each mark's intensity.</summary>
    public Color color { get; set; } = new(0.08f, 0.08f, 0.08f, 0.75f);
    /// <summary>Lift above the ground along the normal, so marks do not flicker against the road.</summary>
    public float groundOffset { get; set; } = 0.025f;
    /// <summary>Points closer than this to the previous one are skipped; a car standing still leaves no smear of tiny quads.</summary>
    public float minSegmentLength { get; set; } = 0.12f;
    /// <summary>Changes whenever marks are added or cleared, so a renderer can cache what it built.</summary>
    public int version { get; private set; }

    /// <summary>How many quads the ring holds; setting it clears the marks.</summary>
    public int capacity
    {
        get => quads.Length;
        set
        {
            var n = System.Math.Max(4, value);
            quads = new Quad[n];
            sections = new Section[n];
            Clear();
        }
    }

    public int count => quadCount;

    /// <summary>The quads currently on the ground (order is not age order once the ring has wrapped).</summary>
    public ReadOnlySpan<Quad> Quads => quads.AsSpan(0, quadCount);

    /// <summary>
    /// Continues the trail that <paramref name="lastIndex"/> names to <paramref name="position"/> (on the
    /// ground, with its <paramref name="normal"/>), or starts a new one when it is <see cref="NoMark"/> or
    /// too old. Intensity 0..1 sets the opacity. Returns the handle to pass on the next call; pass
    /// <see cref="NoMark"/> once the wheel stops sliding so the next slide starts a separate trail.
    /// </summary>
    public int AddMark(Vector3 position, Vector3 normal, float intensity, int lastIndex)
    {
        if (normal.LengthSquared() < 1e-8f) normal = Vector3.UnitY;
        normal = Vector3.Normalize(normal);
        float alpha = System.Math.Clamp(intensity, 0f, 1f);
        var lifted = position + normal * groundOffset;

        bool continues = IsLive(lastIndex);
        if (continues)
        {
            ref var last = ref sections[lastIndex % sections.Length];
            var step = lifted - last.position;
            if (step.LengthSquared() < minSegmentLength * minSegmentLength) return lastIndex;
        }

        if (nextSection == int.MaxValue) { nextSection = 0; Clear(); continues = false; }
        int handle = nextSection++;
        ref var s = ref sections[handle % sections.Length];
        s = new Section { position = lifted, normal = normal, alpha = alpha };
        if (!continues) return handle;

        ref var prev = ref sections[lastIndex % sections.Length];
        var direction = s.position - prev.position;
        var side = Vector3.Cross(direction, normal);
        if (side.LengthSquared() < 1e-10f) return handle;
        side = Vector3.Normalize(side) * (width * 0.5f);
        s.left = s.position - side;
        s.right = s.position + side;
        s.hasEdges = true;
        if (!prev.hasEdges)
        {
            prev.left = prev.position - side;
            prev.right = prev.position + side;
            prev.hasEdges = true;
        }

        quads[nextQuad] = new Quad
        {
            startLeft = prev.left, startRight = prev.right,
            endLeft = s.left, endRight = s.right,
            startAlpha = prev.alpha, endAlpha = s.alpha,
        };
        nextQuad = (nextQuad + 1) % quads.Length;
        if (quadCount < quads.Length) quadCount++;
        version++;
        return handle;
    }

    public void Clear()
    {
        quadCount = 0;
        nextQuad = 0;
        firstLiveSection = nextSection;
        version++;
    }

    bool IsLive(int handle) => handle >= firstLiveSection && handle < nextSection && nextSection - handle < sections.Length;
}
