using System.Numerics;

namespace Zelvaro.Engine;

/// <summary>
/// An element of the UI laid out on the 1280×720 reference canvas. <see cref="rect"/> is relative to
/// the top-left corner of the nearest parent element; the renderer scales the canvas to the window.
/// </summary>
public abstract class UIElement : MonoBehaviour
{
    public Rect rect { get; set; }
    /// <summary>Whether taps stop at this element (and reach the selectables on or above it).</summary>
    public bool raycastTarget { get; set; } = true;

    public UIElement? ParentElement
    {
        get
        {
            for (var t = transform.parent; t != null; t = t.parent)
            {
                var e = t.gameObject.GetComponent<UIElement>();
                if (e != null) return e;
            }
            return null;
        }
    }

    /// <summary>The rectangle in canvas units.</summary>
    public Rect CanvasRect
    {
        get
        {
            var p = ParentElement;
            if (p == null) return rect;
            var pr = p.CanvasRect;
            return rect.Offset(pr.x, pr.y);
        }
    }

    /// <summary>Rotation about the rectangle's centre, degrees counter-clockwise (the transform's z).</summary>
    public float rotation
    {
        get => transform.localEulerAngles.Z;
        set => transform.localEulerAngles = new Vector3(0, 0, value);
    }

    /// <summary>Multiplies the drawn size about the centre (used by pop and pulse animations).</summary>
    public float scale { get; set; } = 1f;

    public Canvas? canvas => GetComponentInParent<Canvas>();
}

/// <summary>The root of a UI tree; canvases with a higher sorting order draw and take taps on top.</summary>
public sealed class Canvas : UIElement
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;
    public int sortingOrder { get; set; }

    public Canvas() { rect = new Rect(0, 0, ReferenceWidth, ReferenceHeight); raycastTarget = false; }
}
