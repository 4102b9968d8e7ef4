namespace Zelvaro.Game;

/// <summary>
/// The minimap in the bottom centre of the screen: a camera looking straight down on the car from
/// above (moved by <see cref="MiniMap"/>), framed, with an arrow for the car, shown only while the
/// race's play panel is, so the pause and result panels are not drawn over a moving map.
/// </summary>
public sealed class MiniMapView : MonoBehaviour
{
    /// <summary>The screen area the race's display leaves free for the map (1280×720 canvas units).</summary>
    public static readonly Rect ScreenArea = new(480f, 520f, 320f, 180f);

    /// <summary>Metres from the map's centre to its top and bottom edge.</summary>
    public const float HalfHeightMetres = 75f;

    public Camera? mapCamera;
    public GameObject? frame;
    public GameObject? playPanel;

    protected override void LateUpdate()
    {
        bool show = playPanel == null || playPanel.activeInHierarchy;
        if (mapCamera != null && mapCamera.enabled != show) mapCamera.enabled = show;
        if (frame != null && frame.activeSelf != show) frame.SetActive(show);
    }

    /// <summary>The map's camera, frame and follower over <paramref name="ground"/>, for a race whose play panel is <paramref name="playPanel"/>.</summary>
    public static MiniMapView Create(Transform ground, Color background, GameObject? playPanel)
    {
        var cameraObject = new GameObject("MiniMapCamera");
        var camera = cameraObject.AddComponent<Camera>(c =>
        {
            c.orthographic = true;
            c.orthographicSize = HalfHeightMetres;
            c.viewport = new Rect(ScreenArea.x / Canvas.ReferenceWidth, ScreenArea.y / Canvas.ReferenceHeight,
                ScreenArea.width / Canvas.ReferenceWidth, ScreenArea.height / Canvas.ReferenceHeight);
            c.depth = 1f;
            c.drawSky = false;
            c.backgroundColor = background;
            // Far enough that the renderer's haze, which starts at half the far distance, never reaches the ground below.
            c.nearClipPlane = 1f;
            c.farClipPlane = 400f;
        });
        cameraObject.transform.position = ground.position + new Vector3(0f, MiniMap.HeightAbovePlane, 0f);
        cameraObject.transform.eulerAngles = new Vector3(90f, 0f, 0f);

        var canvas = new GameObject("MiniMapFrame");
        canvas.AddComponent<Canvas>();
        var border = Element<Image>(canvas, "Border", ScreenArea);
        border.color = Palette.Clear;
        border.outlineColor = Palette.MapRim;
        border.outlineWidth = 3f;
        border.cornerRadius = 6f;
        var arrow = Element<Image>(canvas, "Car", Rect.Centered(ScreenArea.x + ScreenArea.width / 2f, ScreenArea.y + ScreenArea.height / 2f, 26f, 26f));
        arrow.color = Palette.Clear;
        arrow.icon = Icon.ArrowRight;
        arrow.iconColor = Palette.MapArrow;
        arrow.rotation = 90f;

        var follower = new GameObject("MiniMap");
        follower.AddComponent<MiniMap>(m =>
        {
            m.mapPlane = ground;
            m.miniMapCamera = cameraObject.transform;
        });
        return follower.AddComponent<MiniMapView>(v =>
        {
            v.mapCamera = camera;
            v.frame = canvas;
            v.playPanel = playPanel;
        });
    }

    static T Element<T>(GameObject parent, string name, Rect rect) where T : UIElement, new()
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var element = go.AddComponent<T>();
        element.rect = rect;
        element.raycastTarget = false;
        return element;
    }
}
