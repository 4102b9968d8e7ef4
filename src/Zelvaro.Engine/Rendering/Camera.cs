namespace Zelvaro.Engine;

/// <summary>A view into the 3D scene. The camera with the lowest depth draws first.</summary>
public sealed class Camera : MonoBehaviour
{
    public float fieldOfView { get; set; } = 60f;
    public float nearClipPlane { get; set; } = 0.3f;
    public float farClipPlane { get; set; } = 1000f;
    public Color backgroundColor { get; set; } = new(0.45f, 0.7f, 0.95f, 1f);
    /// <summary>Normalised viewport (0..1) on the window; a minimap uses a corner.</summary>
    public Rect viewport { get; set; } = new(0, 0, 1, 1);
    public bool orthographic { get; set; }
    public float orthographicSize { get; set; } = 5f;
    public float depth { get; set; }
    /// <summary>Screen-wide effects the renderer applies: desaturation while paused, a speed blur while drifting.</summary>
    public float grayscale { get; set; }
    public float motionBlur { get; set; }
    /// <summary>A short shake offset added by collisions (metres).</summary>
    public System.Numerics.Vector3 shakeOffset { get; set; }
    /// <summary>Draws the sky gradient behind the scene.</summary>
    public bool drawSky { get; set; } = true;

    public static Camera? main
    {
        get
        {
            Camera? best = null;
            foreach (var go in GameEngine.Current.AllObjects())
            {
                if (!go.activeInHierarchy) continue;
                var c = go.GetComponent<Camera>();
                if (c != null && c.enabled && (go.tag == "MainCamera" || best == null)) { if (go.tag == "MainCamera") return c; best ??= c; }
            }
            return best;
        }
    }
}

/// <summary>An image in memory: encoded bytes as fetched, with the size read from its header.</summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height, byte[]? encoded = null, string name = "")
    {
        this.width = width;
        this.height = height;
        this.encoded = encoded;
        this.name = name;
    }

    public int width { get; }
    public int height { get; }
    /// <summary>PNG or JPEG bytes the renderer decodes once; null for generated textures.</summary>
    public byte[]? encoded { get; }
    public string name { get; }
    /// <summary>Filled by the renderer once it uploaded the image; lets it find its GPU copy again.</summary>
    public object? rendererHandle { get; set; }
}
