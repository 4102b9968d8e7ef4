/*
 * Draws a chosen icon by composing circles, arcs, lines and polygons on the shared VectorPainter.
 * Draw sets up the scale from design box to target square, picks the shapes for the icon and
 * restores the transform, so the private methods work in design units and rely on being called
 * from there. They share one scratch array for polygon corners. Later shapes cover earlier ones,
 * so dark details come after the body they sit on. IconAtlas calls this in white to fill its
 * texture.
 */
using RlColor = Raylib_cs.Color;

namespace Zelvaro.Desktop.Rendering;

/// <summary>
/// The UI's icons as vector drawings, so they stay crisp at any window size. Each is drawn in a
/// 200 × 200 design box centred on the origin (y down), then scaled into the image's square.
/// </summary>
sealed class IconPainter
{
    readonly VectorPainter p;
    readonly UiBatch batch;
    /// <summary>
    /// Scratch corners, overwritten by one shape after another, so each polygon must be drawn
    /// before the next is filled in. The star needs the most, 10 of the 16.
    /// </summary>
    readonly Vector2[] pts = new Vector2[16];

    public IconPainter(VectorPainter painter, UiBatch batch) { p = painter; this.batch = batch; }

    public void Draw(Icon icon, Vector2 centre, float size, RlColor color, float pixelsPerUnit)
    {
        // Leaves before the push, so each PushTransform below is matched by the PopTransform at
        // the end.
        if (icon == Icon.None || size <= 0 || color.A == 0) return;
        float s = size / 200f;
        // The scale applies first, then the move: at size 50, s is 0.25 and the design point (100,
        // 0) lands 25 to the right of centre.
        batch.PushTransform(Matrix3x2.CreateScale(s) * Matrix3x2.CreateTranslation(centre));
        // Shapes are given in design units, so the density shrinks with them: 1 pixel per unit at
        // size 50 becomes 0.25.
        p.pixelsPerUnit = pixelsPerUnit * s;
        var dark = Shade(color, 0.55f);
        switch (icon)
        {
            // A star reaches 96 up but only about 78 down; moving its centre down 6 makes it span
            // about -90 to 84.
            case Icon.Star: Star(new(0, 6), 96, 0.45f, color); break;
            case Icon.Lock: Lock(color, dark); break;
            case Icon.Coin: Coin(color); break;
            case Icon.ArrowLeft: Arrow(-1, color); break;
            case Icon.ArrowRight: Arrow(1, color); break;
            case Icon.Pause:
                p.RoundedRect(new Rect(-62, -80, 44, 160), 10, color, color);
                p.RoundedRect(new Rect(18, -80, 44, 160), 10, color, color);
                break;
            case Icon.Play: Play(color); break;
            case Icon.Home: Home(color); break;
            case Icon.Restart: Restart(color); break;
            case Icon.Gear: Gear(color); break;
            case Icon.Share: Share(color); break;
            case Icon.Trophy: Trophy(color); break;
            case Icon.Video: Video(color); break;
            case Icon.Close:
                p.Line(new(-62, -62), new(62, 62), 30, color, true);
                p.Line(new(-62, 62), new(62, -62), 30, color, true);
                break;
            case Icon.Check:
                p.Line(new(-72, 2), new(-24, 50), 30, color, true);
                p.Line(new(-24, 50), new(74, -56), 30, color, true);
                break;
            case Icon.Fuel: Fuel(color, dark); break;
            case Icon.Car: Car(color, dark); break;
            case Icon.Wheel: Wheel(color); break;
            case Icon.Flag: Flag(color); break;
            case Icon.Speaker: Speaker(color); break;
            case Icon.Music: Music(color); break;
            case Icon.Brake: Brake(color); break;
            case Icon.Info:
                p.Ring(Vector2.Zero, 76, 94, color);
                p.Circle(new(0, -44), 13, color);
                p.RoundedRect(new Rect(-11, -18, 22, 70), 5, color, color);
                break;
        }
        batch.PopTransform();
    }

    /// <summary>
    /// Keeps alpha and truncates the rest, so white at 0.55 becomes 140. The factor must stay
    /// within 0 to 1 for the bytes to hold the result.
    /// </summary>
    static RlColor Shade(RlColor c, float f) => new((byte)(c.R * f), (byte)(c.G * f), (byte)(c.B * f), c.A);

    void Star(Vector2 c, float outer, float innerRatio, RlColor color)
    {
        for (int i = 0; i < 10; i++)
        {
            // Starts straight up, as y points down, and steps 36 degrees, alternating outer and
            // inner corners.
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? outer : outer * innerRatio;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        // The outline is concave, but triangles from c to each edge fill it exactly.
        p.Polygon(c, pts.AsSpan(0, 10), color);
    }

    void Lock(RlColor color, RlColor dark)
    {
        // With y down, π to 2π is the upper half. The legs below are 20 wide like the arc and run
        // 6 into the body, leaving no seam.
        p.Arc(new(0, -22), 30, 50, MathF.PI, MathF.PI * 2, color);
        p.RoundedRect(new Rect(-50, -24, 20, 30), 0, color, color);
        p.RoundedRect(new Rect(30, -24, 20, 30), 0, color, color);
        p.RoundedRect(new Rect(-66, 0, 132, 92), 16, color, color);
        p.Circle(new(0, 34), 17, dark);
        p.RoundedRect(new Rect(-8, 36, 16, 34), 5, dark, dark);
    }

    void Coin(RlColor color)
    {
        p.Circle(Vector2.Zero, 96, Shade(color, 0.78f));
        // Raised 4 above the rim's centre, the face leaves 4 of rim showing at the top and 12 at
        // the bottom, which reads as thickness.
        p.Circle(new(0, -4), 88, color);
        p.Ring(new(0, -4), 64, 72, Shade(color, 0.82f));
        Star(new(0, 0), 44, 0.45f, Shade(color, 0.84f));
    }

    void Arrow(int direction, RlColor color)
    {
        float d = direction;
        pts[0] = new(d * 92, 0);
        pts[1] = new(d * 8, -78);
        pts[2] = new(d * 8, 78);
        p.Polygon(pts.AsSpan(0, 3), color);
        // A Rect starts at its left edge, so the shaft cannot be mirrored by multiplying with d.
        // Either way it runs 6 into the head: -88 to 14 for right, -14 to 88 for left.
        p.RoundedRect(new Rect(direction > 0 ? -88 : -14, -24, 102, 48), 12, color, color);
    }

    void Play(RlColor color)
    {
        // The triangle's box sits 16 right of the origin, which brings its centre of area to x =
        // -8; a centred box would leave it at -24.
        pts[0] = new(-56, -84);
        pts[1] = new(88, 0);
        pts[2] = new(-56, 84);
        p.Polygon(pts.AsSpan(0, 3), color);
    }

    void Home(RlColor color)
    {
        pts[0] = new(0, -92);
        pts[1] = new(100, 2);
        pts[2] = new(-100, 2);
        p.Polygon(pts.AsSpan(0, 3), color);
        // The chimney ends at y = -30, where the roof's slope passes its right edge at x = 66, so
        // no gap shows beneath it.
        p.RoundedRect(new Rect(44, -80, 22, 50), 0, color, color);
        p.RoundedRect(new Rect(-72, -6, 48, 92), 0, color, color);
        p.RoundedRect(new Rect(24, -6, 48, 92), 0, color, color);
        // The lintel overlaps both walls by 2; the space below it stays undrawn and forms the
        // door.
        p.RoundedRect(new Rect(-26, -6, 52, 34), 0, color, color);
    }

    void Restart(RlColor color)
    {
        float from = -MathF.PI * 0.28f;
        // Sweeps about 292 degrees, clockwise on screen, and leaves a gap of about 68 for the
        // arrow head.
        float to = from + MathF.PI * 1.62f;
        p.Arc(Vector2.Zero, 54, 80, from, to, color);
        // The arrow head at the open end, pointing along the turn.
        var radial = new Vector2(MathF.Cos(to), MathF.Sin(to));
        // The radial direction turned a quarter in the sense of growing angle, so it points the
        // way the arc is travelling.
        var along = new Vector2(-radial.Y, radial.X);
        // 67 is the middle of the arc's band from 54 to 80.
        var baseCentre = radial * 67;
        pts[0] = baseCentre + along * 46;
        // Both base corners sit 4 back along the turn, so the head overlaps the arc's end.
        pts[1] = baseCentre + radial * 46 - along * 4;
        pts[2] = baseCentre - radial * 46 - along * 4;
        p.Polygon(pts.AsSpan(0, 3), color);
    }

    void Gear(RlColor color)
    {
        const int teeth = 8;
        for (int i = 0; i < teeth; i++)
        {
            float a = i * MathF.PI * 2 / teeth;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var side = new Vector2(-dir.Y, dir.X);
            // Each tooth tapers from half-width 19 at radius 60 to 14 at radius 96; its root
            // disappears under the ring, which reaches 72 and leaves the hole of radius 28 open.
            pts[0] = dir * 60 + side * 19;
            pts[1] = dir * 96 + side * 14;
            pts[2] = dir * 96 - side * 14;
            pts[3] = dir * 60 - side * 19;
            p.Polygon(pts.AsSpan(0, 4), color);
        }
        p.Ring(Vector2.Zero, 28, 72, color);
    }

    void Share(RlColor color)
    {
        var a = new Vector2(56, -62);
        var b = new Vector2(-56, 0);
        var c = new Vector2(56, 62);
        p.Line(b, a, 14, color);
        p.Line(b, c, 14, color);
        // The discs cover the square meeting of the lines at b and their bare ends at a and c.
        p.Circle(a, 28, color);
        p.Circle(b, 28, color);
        p.Circle(c, 28, color);
    }

    void Trophy(RlColor color)
    {
        pts[0] = new(-60, -88);
        pts[1] = new(60, -88);
        pts[2] = new(58, -40);
        pts[3] = new(42, -6);
        pts[4] = new(14, 16);
        pts[5] = new(-14, 16);
        pts[6] = new(-42, -6);
        pts[7] = new(-58, -40);
        p.Polygon(pts.AsSpan(0, 8), color);
        // The handles are half rings, the left one through π and the right one through 0, starting
        // at the cup's sides.
        p.Arc(new(-58, -52), 18, 32, MathF.PI * 0.5f, MathF.PI * 1.5f, color);
        p.Arc(new(58, -52), 18, 32, -MathF.PI * 0.5f, MathF.PI * 0.5f, color);
        p.RoundedRect(new Rect(-12, 10, 24, 48), 0, color, color);
        p.RoundedRect(new Rect(-34, 50, 68, 16), 4, color, color);
        p.RoundedRect(new Rect(-52, 64, 104, 26), 6, color, color);
    }

    void Video(RlColor color)
    {
        p.RoundedRect(new Rect(-94, -58, 128, 116), 20, color, color);
        // The tip lies 6 inside the body, whose right edge is x = 34, so the two join.
        pts[0] = new(28, 0);
        pts[1] = new(94, -52);
        pts[2] = new(94, 52);
        p.Polygon(pts.AsSpan(0, 3), color);
    }

    void Fuel(RlColor color, RlColor dark)
    {
        p.RoundedRect(new Rect(-74, -88, 96, 170), 14, color, color);
        p.RoundedRect(new Rect(-86, 74, 120, 18), 5, color, color);
        p.RoundedRect(new Rect(-56, -68, 60, 46), 6, dark, dark);
        // The hose is a chain of lines, each starting where the last ended, from the body's right
        // edge at x = 22; the final line is a branch upwards.
        p.Line(new(22, -40), new(52, -40), 14, color, true);
        p.Line(new(52, -40), new(66, -10), 14, color, true);
        p.Line(new(66, -10), new(66, 46), 14, color, true);
        p.Line(new(66, 46), new(84, 46), 14, color, true);
        p.Line(new(52, -40), new(52, -76), 14, color, true);
    }

    void Car(RlColor color, RlColor dark)
    {
        pts[0] = new(-56, -10);
        pts[1] = new(-34, -56);
        pts[2] = new(34, -56);
        pts[3] = new(62, -10);
        p.Polygon(pts.AsSpan(0, 4), color);
        p.RoundedRect(new Rect(-96, -14, 192, 52), 18, color, color);
        // The windows reuse the first four corners once the cabin is drawn. They end at y = -16,
        // just above the body, and leave a pillar from x = -4 to 6.
        pts[0] = new(-42, -16); pts[1] = new(-28, -46); pts[2] = new(-4, -46); pts[3] = new(-4, -16);
        p.Polygon(pts.AsSpan(0, 4), dark);
        pts[0] = new(6, -16); pts[1] = new(6, -46); pts[2] = new(28, -46); pts[3] = new(46, -16);
        p.Polygon(pts.AsSpan(0, 4), dark);
        foreach (var x in new[] { -54f, 54f })
        {
            p.Circle(new(x, 40), 27, dark);
            p.Circle(new(x, 40), 11, color);
        }
    }

    void Wheel(RlColor color)
    {
        p.Ring(Vector2.Zero, 64, 96, color);
        p.Circle(Vector2.Zero, 20, color);
        for (int i = 0; i < 5; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI * 2 / 5;
            // Spokes are 72 degrees apart, the first pointing up, and end 4 inside the rim's band,
            // which begins at 64.
            p.Line(Vector2.Zero, new Vector2(MathF.Cos(a), MathF.Sin(a)) * 68, 14, color);
        }
    }

    /// <summary>The dashboard's brake lamp: an exclamation mark in a ring, between two arcs like the pads on a disc.</summary>
    void Brake(RlColor color)
    {
        p.Ring(Vector2.Zero, 52, 70, color);
        p.RoundedRect(new Rect(-10, -38, 20, 50), 6, color, color);
        p.Circle(new(0, 30), 11, color);
        // Each arc spans 0.95 radians, about 54 degrees, to either side of the horizontal, which
        // leaves the top and bottom open.
        p.Arc(Vector2.Zero, 82, 98, -0.95f, 0.95f, color);
        p.Arc(Vector2.Zero, 82, 98, MathF.PI - 0.95f, MathF.PI + 0.95f, color);
    }

    void Flag(RlColor color)
    {
        p.RoundedRect(new Rect(-84, -94, 14, 190), 5, color, color);
        const float x0 = -70, y0 = -86, cell = 37.5f;
        // Fills the 6 of 12 cells where row + col is even; the others stay see-through, and the
        // outline closes the flag's edge around them.
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 4; col++)
                if ((row + col) % 2 == 0)
                    p.RoundedRect(new Rect(x0 + col * cell, y0 + row * cell, cell, cell), 0, color, color);
        p.RoundedRectOutline(new Rect(x0, y0, cell * 4, cell * 3), 0, 6, color);
    }

    void Speaker(RlColor color)
    {
        p.RoundedRect(new Rect(-92, -30, 42, 60), 6, color, color);
        // The cone starts 2 inside the box and matches its height of 60 there, then widens to 152.
        pts[0] = new(-52, -30);
        pts[1] = new(2, -76);
        pts[2] = new(2, 76);
        pts[3] = new(-52, 30);
        p.Polygon(pts.AsSpan(0, 4), color);
        p.Arc(new(8, 0), 34, 48, -MathF.PI * 0.3f, MathF.PI * 0.3f, color);
        p.Arc(new(8, 0), 66, 80, -MathF.PI * 0.3f, MathF.PI * 0.3f, color);
    }

    void Music(RlColor color)
    {
        p.Circle(new(-52, 58), 28, color);
        p.Circle(new(50, 40), 28, color);
        p.Line(new(-30, 58), new(-30, -56), 14, color);
        p.Line(new(72, 40), new(72, -80), 14, color);
        // The beam spans the outer edges of both stems, x = -37 to 79, and slopes up by 26; each
        // stem's top ends inside it.
        pts[0] = new(-37, -40);
        pts[1] = new(-37, -70);
        pts[2] = new(79, -96);
        pts[3] = new(79, -66);
        p.Polygon(pts.AsSpan(0, 4), color);
    }
}
