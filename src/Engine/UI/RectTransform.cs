using System.Numerics;

namespace Kerbside.Engine;

/// <summary>
/// Placement of a UI element inside its parent's rectangle, in reference units of its canvas.
/// <list type="bullet">
/// <item><see cref="AnchorMin"/> and <see cref="AnchorMax"/> are fractions of the parent's rectangle (0,0 its
/// lower-left corner, 1,1 its upper-right); equal anchors pin the element to a point, different ones stretch it
/// with the parent.</item>
/// <item><see cref="SizeDelta"/> is the element's size minus the size of the anchors' rectangle (so with equal anchors
/// it is the size itself; with anchors stretched to the parent's corners (0, 0) fills the parent exactly).</item>
/// <item><see cref="AnchoredPosition"/> is the offset of the element's <see cref="Pivot"/> from the pivot's place
/// within the anchors' rectangle.</item>
/// <item><see cref="Pivot"/> is a fraction of the element's own rectangle: the point it is placed and scaled
/// about.</item>
/// <item>The object's <see cref="Transform.LocalScale"/> (x and y) scales the element and everything below it about
/// the pivot. UI elements do not rotate.</item>
/// </list>
/// The parent rectangle is that of the parent object's RectTransform, or the whole screen when the parent carries
/// the <see cref="Canvas"/>. An object between two elements that has no RectTransform passes its parent's rectangle
/// through unchanged. A size that comes out negative collapses to zero about the pivot.
/// </summary>
public sealed class RectTransform : Component
{
    private int _version;

    public Vector2 AnchorMin { get; set => field = Check(value, nameof(AnchorMin)); } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set => field = Check(value, nameof(AnchorMax)); } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set => field = Check(value, nameof(Pivot)); } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set => field = Check(value, nameof(AnchoredPosition)); }
    public Vector2 SizeDelta { get; set => field = Check(value, nameof(SizeDelta)); } = new(100, 100);

    /// <summary>The object's local scale (the transform's): x and y scale the element about its pivot.</summary>
    public Vector3 LocalScale
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }

    /// <summary>Grows on every change of the layout values (renderers may cache on it with the transform's version).</summary>
    public int Version => _version;

    /// <summary>Sets both anchors at once.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
    }

    /// <summary>Anchors to the parent's corners with no margin: the element fills its parent.</summary>
    public void Stretch()
    {
        SetAnchors(Vector2.Zero, Vector2.One);
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The canvas this element belongs to: the nearest one on its object or above it.</summary>
    public Canvas? Canvas => UiLayout.FindCanvas(Attached.TransformOf(this));

    /// <summary>The element's rectangle on the screen in game pixels (origin bottom-left), as laid out (a button's
    /// pressed look does not change it).</summary>
    public Rect ScreenRect
    {
        get
        {
            return UiLayout.FrameOf(Attached.TransformOf(this)).ScreenRect;
        }
    }

    /// <summary>The element's size in reference units (before any scaling).</summary>
    public Vector2 Size
    {
        get
        {
            var f = UiLayout.FrameOf(Attached.TransformOf(this));
            return f.Layout.Size / f.UnitsToPixels;
        }
    }

    public bool ContainsScreenPoint(Vector2 screen) => ScreenRect.Contains(screen);

    private Vector2 Check(Vector2 v, string what)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y))
            throw new ArgumentException($"{what} {v} of '{GameObject?.Name}' is not a finite vector.", what);
        _version++;
        return v;
    }
}

/// <summary>
/// One element's placement while a canvas is walked: its rectangle in its own layout space (pixels before the
/// scales above it) and the map from that space to the screen (per axis: screen = layout × Scale + Offset).
/// </summary>
internal readonly record struct UiFrame(Rect Layout, Vector2 Scale, Vector2 Offset, float UnitsToPixels)
{
    public Rect ScreenRect
    {
        get
        {
            var a = Layout.Min * Scale + Offset;
            var b = Layout.Max * Scale + Offset;
            return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        }
    }

    /// <summary>Screen pixels per reference unit along x and y, for sizes of text, corners and shadows.</summary>
    public Vector2 PixelsPerUnit => new(MathF.Abs(Scale.X) * UnitsToPixels, MathF.Abs(Scale.Y) * UnitsToPixels);

    public static UiFrame Root(Canvas canvas) =>
        new(canvas.ScreenRect, Vector2.One, Vector2.Zero, canvas.ScaleFactor);

    /// <summary>The frame of a child laid out by <paramref name="rt"/> inside this one, scaled by
    /// <paramref name="scale"/> about its pivot.</summary>
    public UiFrame Child(RectTransform rt, Vector2 scale)
    {
        var s = UnitsToPixels;
        var parentMin = Layout.Min;
        var parentSize = Layout.Size;
        var anchorMin = parentMin + rt.AnchorMin * parentSize;
        var anchorMax = parentMin + rt.AnchorMax * parentSize;
        var span = anchorMax - anchorMin;
        var size = Vector2.Max(Vector2.Zero, span + rt.SizeDelta * s);
        var pivotAt = anchorMin + span * rt.Pivot + rt.AnchoredPosition * s;
        var min = pivotAt - size * rt.Pivot;
        // The child's layout space is the parent's, scaled about the pivot point.
        var childScale = Scale * scale;
        var childOffset = Scale * (pivotAt - scale * pivotAt) + Offset;
        return new UiFrame(new Rect(min.X, min.Y, size.X, size.Y), childScale, childOffset, s);
    }
}

internal static class UiLayout
{
    public static Canvas? FindCanvas(Transform? t)
    {
        for (; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } c) return c;
        return null;
    }

    /// <summary>The laid-out frame of the object (layout only: no pressed look).</summary>
    public static UiFrame FrameOf(Transform t)
    {
        if (t.GameObject.GetComponent<Canvas>() is { } canvas) return UiFrame.Root(canvas);
        if (t.Parent is null)
            throw new InvalidOperationException($"UI element '{t.GameObject.Name}' is not under a Canvas, so it has no screen rectangle.");
        var parent = FrameOf(t.Parent);
        if (t.GameObject.GetComponent<RectTransform>() is not { } rt) return parent;
        var ls = t.LocalScale;
        return parent.Child(rt, new Vector2(ls.X, ls.Y));
    }
}
