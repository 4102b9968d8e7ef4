namespace Zelvaro.Desktop.Rendering;

/// <summary>One mesh to draw this frame, with its world matrix and bounding sphere.</summary>
struct DrawItem
{
    public MeshRenderer renderer;
    public Material? material;
    public GpuMesh mesh;
    public Matrix4x4 model;
    public Vector3 enginePosition;
    public Vector3 centreGl;
    public float radius;
}

/// <summary>A camera found this frame with its world placement.</summary>
struct CameraItem
{
    public Camera camera;
    public Vector3 position;
    public Quaternion rotation;
    public int order;
}

/// <summary>
/// Everything the window draws or plays this frame, gathered in one walk over the loaded scenes.
/// World placements are built top-down with the engine's own rules (position through the parent's
/// rotation and scale, rotations multiplied, scales multiplied), so drawing matches the colliders. The
/// lists are kept between frames, so the walk allocates nothing once they have grown.
/// </summary>
sealed class FrameScene
{
    readonly MeshCache meshes;
    DrawItem[] items = new DrawItem[256];

    public FrameScene(MeshCache meshes) { this.meshes = meshes; }

    public int itemCount { get; private set; }
    public Span<DrawItem> Items => items.AsSpan(0, itemCount);
    public readonly List<CameraItem> cameras = new();
    public readonly List<ParticleSystem> particles = new();
    public readonly List<SkidMarks> skidMarks = new();
    public readonly List<Canvas> canvases = new();
    public readonly List<AudioSource> audioSources = new();
    public Light? light;
    public Quaternion lightRotation;

    public void Collect(Zelvaro.Engine.GameEngine engine)
    {
        itemCount = 0;
        cameras.Clear();
        particles.Clear();
        skidMarks.Clear();
        canvases.Clear();
        audioSources.Clear();
        light = null;
        Walk(engine.ActiveScene.RootObjects);
        Walk(engine.PersistentScene.RootObjects);
        SortCamerasByDepth();
        SortCanvasesByOrder();
    }

    void Walk(IReadOnlyList<GameObject> roots)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var go = roots[i];
            var t = go.transform;
            Visit(go, t.localPosition, t.localRotation, t.localScale, false);
        }
    }

    void Visit(GameObject go, Vector3 position, Quaternion rotation, Vector3 scale, bool underElement)
    {
        if (!go.activeInHierarchy) return;
        var components = go.Components;
        MeshFilter? filter = null;
        MeshRenderer? renderer = null;
        bool isElement = false;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.isDestroyed) continue;
            switch (c)
            {
                case MeshFilter f: filter ??= f; break;
                case MeshRenderer r: renderer ??= r; break;
                case Camera cam when cam.enabled:
                    cameras.Add(new CameraItem { camera = cam, position = position, rotation = rotation, order = cameras.Count });
                    break;
                case Light l when light == null: light = l; lightRotation = rotation; break;
                case ParticleSystem ps when ps.enabled: particles.Add(ps); break;
                case SkidMarks sm when sm.enabled: skidMarks.Add(sm); break;
                case AudioSource a when a.enabled: audioSources.Add(a); break;
                case Canvas canvas when !underElement && !isElement: canvases.Add(canvas); isElement = true; break;
                case UIElement: isElement = true; break;
            }
        }
        if (renderer is { enabled: true } && filter?.mesh is { } mesh) AddItem(renderer, mesh, position, rotation, scale);

        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var ct = children[i];
            var childPosition = position + Vector3.Transform(ct.localPosition * scale, rotation);
            var childRotation = Quaternion.Normalize(rotation * ct.localRotation);
            Visit(ct.gameObject, childPosition, childRotation, scale * ct.localScale, underElement || isElement);
        }
    }

    void AddItem(MeshRenderer renderer, Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var gpu = meshes.Get(mesh);
        if (gpu.Parts.Length == 0) return;
        if (itemCount == items.Length) Array.Resize(ref items, items.Length * 2);
        ref var item = ref items[itemCount++];
        item.renderer = renderer;
        item.material = renderer.sharedMaterial;
        item.mesh = gpu;
        item.model = GlSpace.Model(position, rotation, scale);
        item.enginePosition = position;
        item.centreGl = GlSpace.Point(position + Vector3.Transform(gpu.boundsCentre * scale, rotation));
        item.radius = (gpu.boundsExtent * Vector3.Abs(scale)).Length();
    }

    void SortCamerasByDepth()
    {
        // Insertion sort: stable, and there are only ever a couple of cameras.
        for (int i = 1; i < cameras.Count; i++)
        {
            var c = cameras[i];
            int j = i - 1;
            while (j >= 0 && cameras[j].camera.depth > c.camera.depth) { cameras[j + 1] = cameras[j]; j--; }
            cameras[j + 1] = c;
        }
    }

    void SortCanvasesByOrder()
    {
        // The same order the event system hit-tests in, reversed: lower sorting orders first, then discovery order.
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && canvases[j].sortingOrder > c.sortingOrder) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = c;
        }
    }
}
