using RlColor = Raylib_cs.Color;

namespace Zelvaro.Desktop.Rendering;

/// <summary>
/// Flat 2D shapes with soft one-pixel edges, drawn through rlgl's batch in whatever transform is
/// current. Every filled shape is a fan from a centre over a contour plus a fringe strip that fades to
/// transparent just outside it, which gives anti-aliased edges without multisampling.
/// </summary>
sealed class VectorPainter
{
    readonly UiBatch batch;
    readonly Vector2[] contour = new Vector2[1024];
    readonly Vector2[] offsets = new Vector2[1024];

    public VectorPainter(UiBatch batch) { this.batch = batch; }

    /// <summary>Window pixels per drawing unit in the current transform; sets fringe width and tessellation.</summary>
    public float pixelsPerUnit { get; set; } = 1f;

    float Fringe => 1.1f / MathF.Max(0.01f, pixelsPerUnit);

    int Segments(float radius, float sweepRadians) =>
        System.Math.Clamp((int)MathF.Ceiling(radius * pixelsPerUnit * MathF.Abs(sweepRadians) / 7f), 3, 128);

    // ---- building contours ----

    int RoundedRectContour(Rect r, float radius, int start)
    {
        radius = System.Math.Clamp(radius, 0f, MathF.Min(r.width, r.height) * 0.5f);
        int n = start;
        if (radius <= 0.01f)
        {
            contour[n++] = new(r.x, r.y);
            contour[n++] = new(r.xMax, r.y);
            contour[n++] = new(r.xMax, r.yMax);
            contour[n++] = new(r.x, r.yMax);
            return n - start;
        }
        int k = System.Math.Clamp(Segments(radius, MathF.PI / 2), 1, 24);
        Corner(ref n, new(r.x + radius, r.y + radius), radius, MathF.PI, k);
        Corner(ref n, new(r.xMax - radius, r.y + radius), radius, MathF.PI * 1.5f, k);
        Corner(ref n, new(r.xMax - radius, r.yMax - radius), radius, 0f, k);
        Corner(ref n, new(r.x + radius, r.yMax - radius), radius, MathF.PI * 0.5f, k);
        return RemoveRepeats(start, n - start);
    }

    /// <summary>A pill's corners meet without a straight edge between them; repeated points would bend the soft edge.</summary>
    int RemoveRepeats(int start, int n)
    {
        const float epsilon = 1e-3f;
        int kept = 1;
        for (int i = 1; i < n; i++)
        {
            if (Vector2.DistanceSquared(contour[start + i], contour[start + kept - 1]) < epsilon * epsilon) continue;
            contour[start + kept++] = contour[start + i];
        }
        while (kept > 2 && Vector2.DistanceSquared(contour[start + kept - 1], contour[start]) < epsilon * epsilon) kept--;
        return kept;
    }

    void Corner(ref int n, Vector2 centre, float radius, float from, int k)
    {
        for (int i = 0; i <= k; i++)
        {
            float a = from + MathF.PI * 0.5f * i / k;
            contour[n++] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
    }

    // ---- public shapes ----

    /// <summary>A box with rounded corners and a vertical gradient; optionally textured with UVs over <paramref name="uvRect"/>.</summary>
    public void RoundedRect(Rect r, float radius, RlColor top, RlColor bottom, uint texture = 0, Rect? uvRect = null)
    {
        if (r.width <= 0 || r.height <= 0) return;
        int n = RoundedRectContour(r, radius, 0);
        var uv = uvRect ?? r;
        FillFan(r.center, n, true, top, bottom, uv, texture);
    }

    /// <summary>A border of <paramref name="width"/> just inside the rounded box.</summary>
    public void RoundedRectOutline(Rect r, float radius, float width, RlColor color)
    {
        if (r.width <= 0 || r.height <= 0 || width <= 0) return;
        width = MathF.Min(width, MathF.Min(r.width, r.height) * 0.5f);
        float half = width * 0.5f;
        var mid = new Rect(r.x + half, r.y + half, r.width - width, r.height - width);
        int n = RoundedRectContour(mid, MathF.Max(0, radius - half), 0);
        StrokeClosed(n, width, color);
    }

    /// <summary>
    /// The part of a rounded box swept by a hand from twelve o'clock, clockwise or not, through
    /// <paramref name="amount"/> of a full turn.
    /// </summary>
    public void RadialFill(Rect r, float radius, float amount, bool clockwise, RlColor top, RlColor bottom, uint texture = 0)
    {
        amount = System.Math.Clamp(amount, 0f, 1f);
        if (amount <= 0 || r.width <= 0 || r.height <= 0) return;
        radius = System.Math.Clamp(radius, 0f, MathF.Min(r.width, r.height) * 0.5f);
        var c = r.center;
        float sweep = amount * MathF.PI * 2f;
        int steps = System.Math.Clamp((int)MathF.Ceiling(amount * 96), 2, 96);
        float dir = clockwise ? 1f : -1f;
        int n = 0;
        for (int i = 0; i <= steps; i++)
        {
            float a = -MathF.PI / 2 + dir * sweep * i / steps;
            contour[n++] = c + RayToRoundedRect(new Vector2(MathF.Cos(a), MathF.Sin(a)), r.width * 0.5f, r.height * 0.5f, radius);
        }
        if (radius < 0.5f) n = InsertCorners(c, r, n, clockwise, sweep);
        bool closed = amount >= 0.9999f;
        FillFan(c, n, closed, top, bottom, r, texture);
    }

    /// <summary>Square boxes have sharp corners the uniform rays would cut; put the corner points back in.</summary>
    int InsertCorners(Vector2 c, Rect r, int n, bool clockwise, float sweep)
    {
        Span<float> cornerAngles = stackalloc float[4];
        float hw = r.width * 0.5f, hh = r.height * 0.5f;
        cornerAngles[0] = MathF.Atan2(-hh, hw);
        cornerAngles[1] = MathF.Atan2(hh, hw);
        cornerAngles[2] = MathF.Atan2(hh, -hw);
        cornerAngles[3] = MathF.Atan2(-hh, -hw);
        int count = 0;
        Span<Vector2> pts = stackalloc Vector2[n + 4];
        Span<float> keys = stackalloc float[n + 4];
        for (int i = 0; i < n; i++) { pts[count] = contour[i]; keys[count] = sweep * i / (n - 1); count++; }
        foreach (var ca in cornerAngles)
        {
            float rel = (clockwise ? ca - (-MathF.PI / 2) : (-MathF.PI / 2) - ca);
            rel = ((rel % (MathF.PI * 2)) + MathF.PI * 2) % (MathF.PI * 2);
            if (rel <= 0.0001f || rel >= sweep - 0.0001f) continue;
            pts[count] = c + new Vector2(MathF.Sign(MathF.Cos(ca)) * hw, MathF.Sign(MathF.Sin(ca)) * hh);
            keys[count] = rel;
            count++;
        }
        // Insertion sort by sweep position.
        for (int i = 1; i < count; i++)
        {
            var p = pts[i]; var k = keys[i]; int j = i - 1;
            while (j >= 0 && keys[j] > k) { pts[j + 1] = pts[j]; keys[j + 1] = keys[j]; j--; }
            pts[j + 1] = p; keys[j + 1] = k;
        }
        for (int i = 0; i < count; i++) contour[i] = pts[i];
        return count;
    }

    /// <summary>Distance from the centre of a rounded box (half sizes hw, hh, corner radius) to its edge along a unit direction.</summary>
    public static Vector2 RayToRoundedRect(Vector2 d, float hw, float hh, float radius)
    {
        float tx = MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.MaxValue;
        float ty = MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.MaxValue;
        float t = MathF.Min(tx, ty);
        var p = d * t;
        if (radius <= 0) return p;
        float ix = hw - radius, iy = hh - radius;
        if (MathF.Abs(p.X) <= ix || MathF.Abs(p.Y) <= iy) return p;
        // In a corner: meet the corner circle instead.
        var cc = new Vector2(MathF.Sign(p.X) * ix, MathF.Sign(p.Y) * iy);
        float b = Vector2.Dot(d, cc);
        float disc = b * b - (cc.LengthSquared() - radius * radius);
        float tc = b + MathF.Sqrt(MathF.Max(0, disc));
        return d * tc;
    }

    public void Circle(Vector2 centre, float radius, RlColor color)
    {
        if (radius <= 0) return;
        int k = Segments(radius, MathF.PI * 2);
        for (int i = 0; i < k; i++)
        {
            float a = MathF.PI * 2 * i / k;
            contour[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        FillFan(centre, k, true, color, color, default, 0);
    }

    /// <summary>A band between two radii from angle <paramref name="from"/> to <paramref name="to"/> (radians, clockwise on screen, 0 = right).</summary>
    public void Arc(Vector2 centre, float innerRadius, float outerRadius, float from, float to, RlColor color)
    {
        float mid = (innerRadius + outerRadius) * 0.5f;
        float width = outerRadius - innerRadius;
        if (width <= 0) return;
        bool full = MathF.Abs(to - from) >= MathF.PI * 2 - 1e-4f;
        int k = Segments(outerRadius, to - from);
        int n = full ? k : k + 1;
        for (int i = 0; i < n; i++)
        {
            float a = from + (to - from) * i / k;
            contour[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * mid;
        }
        if (full) StrokeClosed(n, width, color);
        else StrokeOpen(n, width, color);
    }

    public void Ring(Vector2 centre, float innerRadius, float outerRadius, RlColor color) =>
        Arc(centre, innerRadius, outerRadius, 0, MathF.PI * 2, color);

    /// <summary>A thick segment; round ends when asked.</summary>
    public void Line(Vector2 a, Vector2 b, float width, RlColor color, bool roundCaps = false)
    {
        var d = b - a;
        if (d.LengthSquared() < 1e-8f) return;
        contour[0] = a;
        contour[1] = b;
        StrokeOpen(2, width, color);
        if (roundCaps) { Circle(a, width * 0.5f, color); Circle(b, width * 0.5f, color); }
    }

    /// <summary>A polygon whose every edge can be seen from its centroid (convex shapes, stars).</summary>
    public void Polygon(ReadOnlySpan<Vector2> points, RlColor color)
    {
        var centre = Vector2.Zero;
        for (int i = 0; i < points.Length; i++) { contour[i] = points[i]; centre += points[i]; }
        centre /= points.Length;
        FillFan(centre, points.Length, true, color, color, default, 0);
    }

    public void Polygon(Vector2 centre, ReadOnlySpan<Vector2> points, RlColor color)
    {
        points.CopyTo(contour);
        FillFan(centre, points.Length, true, color, color, default, 0);
    }

    // ---- the two primitives everything is made of ----

    void FillFan(Vector2 centre, int n, bool closed, RlColor top, RlColor bottom, Rect uv, uint texture)
    {
        if (n < 2) return;
        ComputeOffsets(n, closed, centre);
        bool gradient = !Same(top, bottom);
        bool textured = texture != 0;
        float fringe = Fringe;
        batch.Reserve(n * 9 + 24, texture);
        var cc = gradient ? Mix(top, bottom, uv, centre.Y) : top;
        int edges = closed ? n : n - 1;
        for (int i = 0; i < edges; i++)
        {
            int j = (i + 1) % n;
            var a = contour[i];
            var b = contour[j];
            var ca = gradient ? Mix(top, bottom, uv, a.Y) : top;
            var cb = gradient ? Mix(top, bottom, uv, b.Y) : top;
            V(centre, cc, uv, textured); V(b, cb, uv, textured); V(a, ca, uv, textured);
            var ao = a + offsets[i] * fringe;
            var bo = b + offsets[j] * fringe;
            var ta = Transparent(ca);
            var tb = Transparent(cb);
            V(a, ca, uv, textured); V(b, cb, uv, textured); V(bo, tb, uv, textured);
            V(a, ca, uv, textured); V(bo, tb, uv, textured); V(ao, ta, uv, textured);
        }
        if (!closed)
        {
            // The two straight edges of an open fan (a pie slice) get a fringe too.
            FringeEdge(centre, contour[0], cc, top, bottom, uv, textured, gradient, fringe);
            FringeEdge(contour[n - 1], centre, top, top, bottom, uv, textured, gradient, fringe, cc);
        }
    }

    void FringeEdge(Vector2 a, Vector2 b, RlColor ca, RlColor top, RlColor bottom, Rect uv, bool textured, bool gradient, float fringe, RlColor? cbOverride = null)
    {
        var d = b - a;
        if (d.LengthSquared() < 1e-10f) return;
        var colorA = gradient ? Mix(top, bottom, uv, a.Y) : ca;
        var colorB = cbOverride ?? (gradient ? Mix(top, bottom, uv, b.Y) : top);
        var n = Vector2.Normalize(new Vector2(d.Y, -d.X)) * fringe;
        // Which side is outside depends on the sweep; the fringe goes on both, costing little.
        for (int s = -1; s <= 1; s += 2)
        {
            var o = n * s;
            V(a, colorA, uv, textured); V(b, colorB, uv, textured); V(b + o, Transparent(colorB), uv, textured);
            V(a, colorA, uv, textured); V(b + o, Transparent(colorB), uv, textured); V(a + o, Transparent(colorA), uv, textured);
        }
    }

    /// <summary>A band of <paramref name="width"/> centred on the contour, with fringes on both sides.</summary>
    void StrokeClosed(int n, float width, RlColor color) => Stroke(n, width, color, true);

    void StrokeOpen(int n, float width, RlColor color) => Stroke(n, width, color, false);

    void Stroke(int n, float width, RlColor color, bool closed)
    {
        if (n < 2) return;
        ComputeOffsets(n, closed, null);
        float half = width * 0.5f;
        float fringe = Fringe;
        var clear = Transparent(color);
        batch.Reserve(n * 18 + 6);
        int edges = closed ? n : n - 1;
        for (int i = 0; i < edges; i++)
        {
            int j = (i + 1) % n;
            var a = contour[i]; var b = contour[j];
            var oa = offsets[i]; var ob = offsets[j];
            Band(a + oa * half, b + ob * half, a - oa * half, b - ob * half, color, color);
            Band(a + oa * (half + fringe), b + ob * (half + fringe), a + oa * half, b + ob * half, clear, color);
            Band(a - oa * half, b - ob * half, a - oa * (half + fringe), b - ob * (half + fringe), color, clear);
        }
    }

    void Band(Vector2 outerA, Vector2 outerB, Vector2 innerA, Vector2 innerB, RlColor outer, RlColor inner)
    {
        V(outerA, outer); V(outerB, outer); V(innerB, inner);
        V(outerA, outer); V(innerB, inner); V(innerA, inner);
    }

    /// <summary>
    /// Per-vertex offset directions (mitred, unit along each edge normal) pointing away from the shape.
    /// With a centre, "away" means away from it; otherwise the contour's winding decides.
    /// </summary>
    void ComputeOffsets(int n, bool closed, Vector2? centre)
    {
        float area = 0;
        for (int i = 0; i < n; i++) { var a = contour[i]; var b = contour[(i + 1) % n]; area += a.X * b.Y - b.X * a.Y; }
        float sign = area >= 0 ? 1f : -1f;
        for (int i = 0; i < n; i++)
        {
            Vector2 prev, next;
            if (closed) { prev = contour[(i - 1 + n) % n]; next = contour[(i + 1) % n]; }
            else { prev = i > 0 ? contour[i - 1] : contour[i] - (contour[1] - contour[0]); next = i < n - 1 ? contour[i + 1] : contour[i] + (contour[i] - contour[i - 1]); }
            var e0 = EdgeNormal(prev, contour[i], sign);
            var e1 = EdgeNormal(contour[i], next, sign);
            var m = e0 + e1;
            if (m.LengthSquared() < 1e-8f) m = e1;
            m = Vector2.Normalize(m);
            float cos = MathF.Max(0.35f, Vector2.Dot(m, e1));
            offsets[i] = m / cos;
        }
        if (centre is { } c && n > 0 && Vector2.Dot(offsets[0], contour[0] - c) < 0)
            for (int i = 0; i < n; i++) offsets[i] = -offsets[i];
    }

    static Vector2 EdgeNormal(Vector2 a, Vector2 b, float sign)
    {
        var d = b - a;
        if (d.LengthSquared() < 1e-12f) return Vector2.Zero;
        d = Vector2.Normalize(d);
        return new Vector2(d.Y, -d.X) * -sign;
    }

    static RlColor Transparent(RlColor c) => new(c.R, c.G, c.B, (byte)0);

    // Compared channel by channel: the colour struct has no typed Equals, and the object one boxes both sides.
    static bool Same(RlColor a, RlColor b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    static RlColor Mix(RlColor top, RlColor bottom, Rect uv, float y)
    {
        float t = uv.height > 0 ? System.Math.Clamp((y - uv.y) / uv.height, 0f, 1f) : 0f;
        return new RlColor(
            (byte)(top.R + (bottom.R - top.R) * t), (byte)(top.G + (bottom.G - top.G) * t),
            (byte)(top.B + (bottom.B - top.B) * t), (byte)(top.A + (bottom.A - top.A) * t));
    }

    void V(Vector2 p, RlColor c) => batch.Vertex(p, c);

    void V(Vector2 p, RlColor c, Rect uv, bool textured)
    {
        if (textured) batch.Vertex(p, c, new Vector2(uv.width > 0 ? (p.X - uv.x) / uv.width : 0, uv.height > 0 ? (p.Y - uv.y) / uv.height : 0));
        else batch.Vertex(p, c);
    }
}
