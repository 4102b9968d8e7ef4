namespace Zelvaro.Game;

/// <summary>
/// The measured outline of one car, worked out from its look: where the body's bonnet, deck and
/// tail run, how far the glasshouse leans back, and the few meshes drawn from that outline. Sporty
/// cars (the ones with a wing) get a low nose and a fast windscreen, tall ones an upright cabin.
/// Meshes are in the car's space: +z forward, wheels on y = 0, flat shading from the renderer.
/// </summary>
public sealed class CarShape
{
    public readonly VehicleLook look;
    /// <summary>The underside of the body and the beltline (the top of the body below the glass).</summary>
    public readonly float bottom, top;
    public readonly float glassFront, glassRear, glassBottomHalfWidth;
    public readonly float roofY, roofZ, roofLength, roofHalfWidth;
    /// <summary>The nose crease and the bonnet's front edge, as shares of the body height.</summary>
    readonly float nose, bonnet;
    readonly float rakeFront, rakeRear;

    public CarShape(VehicleLook look)
    {
        this.look = look;
        bool sporty = look.spoiler, tall = look.height >= 0.7f;
        bottom = look.wheelRadius * 0.85f;
        top = bottom + look.height;
        nose = sporty ? 0.42f : tall ? 0.6f : 0.5f;
        bonnet = sporty ? 0.74f : tall ? 0.92f : 0.84f;

        glassFront = look.cabinOffset + look.cabinLength / 2;
        glassRear = look.cabinOffset - look.cabinLength / 2;
        rakeFront = look.cabinHeight * (sporty ? 1.25f : tall ? 0.55f : 0.85f);
        rakeRear = look.cabinHeight * (sporty ? 0.85f : tall ? 0.2f : 0.45f);
        // A short cabin keeps at least a third of its length as roof.
        float most = look.cabinLength * 0.65f;
        if (rakeFront + rakeRear > most)
        {
            float k = most / (rakeFront + rakeRear);
            rakeFront *= k;
            rakeRear *= k;
        }
        glassBottomHalfWidth = look.width / 2 * 0.86f;
        roofHalfWidth = look.width / 2 * (sporty ? 0.7f : 0.76f);
        roofY = top + look.cabinHeight;
        roofLength = look.cabinLength - rakeFront - rakeRear;
        roofZ = (glassFront - rakeFront + glassRear + rakeRear) / 2;
    }

    /// <summary>Where the headlights sit: just above the nose crease, on the sloping face.</summary>
    public Vector3 HeadlightAt(float side)
    {
        float share = System.Math.Min(0.08f, (bonnet - nose) / 2);
        float y = bottom + look.height * (nose + share);
        float z = look.length / 2 - 0.12f * share / (bonnet - nose);
        return new Vector3(side * look.width * 0.31f, y, z);
    }

    /// <summary>The body seen from the side, pushed out to its width: nose, bonnet rising to the windscreen, deck and tail.</summary>
    public Mesh BodyMesh()
    {
        float halfLength = look.length / 2, w = look.width / 2, h = look.height;
        return Extruded("CarBody",
        [
            new(-halfLength, bottom, w),
            new(halfLength - 0.05f, bottom, w),
            new(halfLength, bottom + h * nose, w),
            new(halfLength - 0.12f, bottom + h * bonnet, w - 0.04f),
            new(glassFront + 0.06f, top, w - 0.07f),
            new(-halfLength + 0.16f, top, w - 0.07f),
            new(-halfLength, bottom + h * 0.78f, w - 0.02f),
        ]);
    }

    /// <summary>The glasshouse: leaning windscreen and rear window, sides drawn in towards the roof.</summary>
    public Mesh GlassMesh() => Extruded("CarGlass",
    [
        new(glassRear, top - 0.01f, glassBottomHalfWidth),
        new(glassFront, top - 0.01f, glassBottomHalfWidth),
        new(glassFront - rakeFront, roofY, roofHalfWidth),
        new(glassRear + rakeRear, roofY, roofHalfWidth),
    ]);

    /// <summary>
    /// The wheel arches: on each flank, a dark opening round each wheel down to the body's underside,
    /// a little outside the body so it shows, and a lip in the body colour round it that leans out
    /// over the tyre. Both flatten under the beltline where a big wheel nearly reaches it.
    /// </summary>
    public (Mesh wells, Mesh lips) ArchMeshes(float axle)
    {
        const int segments = 10;
        const float lipWidth = 0.07f;
        float r = look.wheelRadius, radius = r * 1.12f, side = look.width / 2;
        float start = MathF.Asin(System.Math.Clamp((r - bottom) / radius, -1f, 1f));
        var well = new List<Vector3>();
        var wellTriangles = new List<int>();
        var lip = new List<Vector3>();
        var lipTriangles = new List<int>();
        foreach (var z in new[] { axle, -axle })
            foreach (var flank in new[] { -1f, 1f })
            {
                int firstWell = well.Count, firstLip = lip.Count;
                for (int i = 0; i <= segments; i++)
                {
                    float a = -start + (MathF.PI + 2 * start) * i / segments;
                    var (sin, cos) = MathF.SinCos(a);
                    well.Add(new Vector3(flank * (side + 0.004f), MathF.Min(r + sin * radius, top - 0.06f), z + cos * radius));
                    lip.Add(new Vector3(flank * (side + 0.03f), MathF.Min(r + sin * radius, top - 0.06f), z + cos * radius));
                    lip.Add(new Vector3(flank * (side - 0.005f), MathF.Min(r + sin * (radius + lipWidth), top - 0.005f), z + cos * (radius + lipWidth)));
                }
                for (int i = 1; i < segments; i++) wellTriangles.AddRange([firstWell, firstWell + i, firstWell + i + 1]);
                for (int i = 0; i < segments; i++)
                {
                    int a = firstLip + i * 2;
                    lipTriangles.AddRange([a, a + 2, a + 3, a, a + 3, a + 1]);
                }
            }
        var wells = new Mesh { name = "WheelWells" };
        wells.SetGeometry(well.ToArray(), wellTriangles.ToArray());
        var lips = new Mesh { name = "ArchLips" };
        lips.SetGeometry(lip.ToArray(), lipTriangles.ToArray());
        return (wells, lips);
    }

    /// <summary>
    /// A convex side outline (z, y) given in order round its edge, each point with its own half
    /// width (x), closed into a solid: the two flanks as fans and a band of quads round the edge.
    /// </summary>
    static Mesh Extruded(string name, Vector3[] outline)
    {
        int n = outline.Length;
        var vertices = new Vector3[n * 2];
        for (int i = 0; i < n; i++)
        {
            var (z, y, halfWidth) = (outline[i].X, outline[i].Y, outline[i].Z);
            vertices[i] = new Vector3(-halfWidth, y, z);
            vertices[i + n] = new Vector3(halfWidth, y, z);
        }
        var triangles = new List<int>();
        for (int i = 1; i < n - 1; i++)
        {
            triangles.AddRange([0, i, i + 1]);
            triangles.AddRange([n, n + i + 1, n + i]);
        }
        for (int i = 0; i < n; i++)
        {
            int next = (i + 1) % n;
            triangles.AddRange([i, next, next + n, i, next + n, i + n]);
        }
        var mesh = new Mesh { name = name };
        mesh.SetGeometry(vertices, triangles.ToArray());
        return mesh;
    }
}
