using System.Numerics;

namespace Kerbside.Engine;

/// <summary>
/// One element to draw, as the UI walk found it: the graphic, its rectangle on the screen in game pixels, the tint
/// to multiply every colour of it by (buttons' looks and canvas groups' alpha above it), screen pixels per
/// reference unit (for font sizes, corner radii, outlines and shadow offsets) and its canvas.
/// </summary>
public readonly record struct UiDrawItem(Graphic Graphic, Rect Rect, Color Tint, Vector2 PixelsPerUnit, Canvas Canvas)
{
    /// <summary>A colour of the element (its own, its outline's, its shadow's) as it is to be drawn.</summary>
    public Color Apply(Color c) => new(c.R * Tint.R, c.G * Tint.G, c.B * Tint.B, c.A * Tint.A);

    /// <summary>The graphic's colour as it is to be drawn.</summary>
    public Color Color => Apply(Graphic.Color);
}

/// <summary>
/// The canvases of one engine, in draw order, and the walk over their elements. Draw order: canvases in ascending
/// sort order; inside a canvas an object's graphics before its children, children in sibling order, so what is
/// listed later is drawn on top. The pointer lands on the topmost raycast target: the last one in that order, on the
/// canvas of the highest sort order that has one under the pointer.
/// </summary>
public sealed class UiSystem
{
    private readonly EngineCore _engine;
    private readonly List<Canvas> _canvases = new();
    private long _nextOrder;
    private bool _dirty;

    // Walk state (no user code runs during a walk, so one set of fields serves).
    private List<UiDrawItem>? _drawInto;
    private Canvas? _walkCanvas;
    private Vector2 _pickPoint;
    private Graphic? _picked;

    internal UiSystem(EngineCore engine) => _engine = engine;

    public int CanvasCount => _canvases.Count;

    /// <summary>The enabled canvas at <paramref name="index"/> in draw order (ascending sort order).</summary>
    public Canvas this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_canvases.Count)
                throw new ArgumentOutOfRangeException(nameof(index), index,
                    $"There are {_canvases.Count} enabled canvases; canvas index {index} is out of range.");
            SortIfDirty();
            return _canvases[index];
        }
    }

    /// <summary>Clears <paramref name="into"/> and lists the visible elements of every shown canvas in draw order.</summary>
    public void GetDrawList(List<UiDrawItem> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        SortIfDirty();
        for (var i = 0; i < _canvases.Count; i++)
            if (_canvases[i].IsShown) Collect(_canvases[i], into);
    }

    /// <summary>Clears <paramref name="into"/> and lists the visible elements of one canvas in draw order (none when
    /// the canvas is not shown).</summary>
    public void GetDrawList(Canvas canvas, List<UiDrawItem> into)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        if (canvas.IsDestroyed)
            throw new ObjectDisposedException(canvas.GameObject.Name, $"The canvas on '{canvas.GameObject.Name}' was destroyed.");
        if (canvas.IsShown) Collect(canvas, into);
    }

    /// <summary>The topmost raycast target under the screen point on a shown canvas, or null.</summary>
    public Graphic? Pick(Vector2 screen)
    {
        if (!float.IsFinite(screen.X) || !float.IsFinite(screen.Y))
            throw new ArgumentException($"Screen point {screen} is not finite.", nameof(screen));
        SortIfDirty();
        try
        {
            _pickPoint = screen;
            for (var i = _canvases.Count - 1; i >= 0; i--)
            {
                var canvas = _canvases[i];
                if (!canvas.IsShown) continue;
                _picked = null;
                _walkCanvas = canvas;
                Walk(canvas.Transform, default, Color.White, 1f, true, true, look: false, isRoot: true);
                if (_picked is not null) return _picked;
            }
            return null;
        }
        finally
        {
            _picked = null;
            _walkCanvas = null;
        }
    }

    /// <summary>Whether a raycast target of a shown canvas lies under the screen point.</summary>
    public bool IsOverUi(Vector2 screen) => Pick(screen) is not null;

    /// <summary>Whether a canvas on <paramref name="layer"/> is shown: some enabled camera renders the layer, or no
    /// camera is enabled.</summary>
    public bool IsLayerShown(int layer)
    {
        var cameras = _engine.Cameras;
        if (cameras.Count == 0) return true;
        for (var i = 0; i < cameras.Count; i++)
            if (cameras[i].Renders(layer)) return true;
        return false;
    }

    internal void Add(Canvas canvas)
    {
        if (canvas.RegistryOrder >= 0) return;
        canvas.RegistryOrder = _nextOrder++;
        _canvases.Add(canvas);
        _dirty = true;
    }

    internal void Remove(Canvas canvas)
    {
        if (canvas.RegistryOrder < 0) return;
        canvas.RegistryOrder = -1;
        _canvases.Remove(canvas);
    }

    internal void MarkDirty() => _dirty = true;

    private void Collect(Canvas canvas, List<UiDrawItem> into)
    {
        try
        {
            _drawInto = into;
            _walkCanvas = canvas;
            Walk(canvas.Transform, default, Color.White, 1f, true, true, look: true, isRoot: true);
        }
        finally
        {
            _drawInto = null;
            _walkCanvas = null;
        }
    }

    /// <summary>
    /// Visits an object and its subtree. <paramref name="look"/> adds the buttons' pressed scale (drawing);
    /// without it the walk follows the plain layout (picking), so a pressed button does not shrink away from the
    /// pointer that holds it.
    /// </summary>
    private void Walk(Transform t, UiFrame parent, Color tint, float alpha, bool blocks, bool interactable, bool look, bool isRoot)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        RectTransform? rt = null;
        Button? button = null;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas when !isRoot:
                    return; // a canvas of its own
                case RectTransform r when !r.IsDestroyed:
                    rt = r;
                    break;
                case CanvasGroup { IsActiveAndEnabled: true } g:
                    alpha *= g.Alpha;
                    blocks &= g.BlocksRaycasts;
                    interactable &= g.Interactable;
                    break;
                case Button { IsActiveAndEnabled: true } b:
                    button = b;
                    break;
            }
        }

        var scaleBy = 1f;
        if (button is not null)
        {
            var canClick = interactable && button.Interactable;
            var look1 = !canClick ? button.DisabledTint : button.IsPressed ? button.PressedTint : Color.White;
            tint = Multiply(tint, look1);
            if (look && canClick && button.IsPressed) scaleBy = button.PressedScale;
        }

        UiFrame frame;
        if (isRoot) frame = UiFrame.Root(_walkCanvas!);
        else if (rt is not null)
        {
            var ls = t.LocalScale;
            frame = parent.Child(rt, new Vector2(ls.X, ls.Y) * scaleBy);
        }
        else frame = parent;

        var drawTint = tint with { A = tint.A * alpha };
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic { IsActiveAndEnabled: true } g) continue;
            if (_drawInto is not null)
            {
                if (drawTint.A > 0f)
                    _drawInto.Add(new UiDrawItem(g, frame.ScreenRect, drawTint, frame.PixelsPerUnit, _walkCanvas!));
            }
            else if (blocks && g.RaycastTarget && frame.ScreenRect.Contains(_pickPoint))
                _picked = g;
        }

        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
            Walk(children[i], frame, tint, alpha, blocks, interactable, look, isRoot: false);
    }

    private static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    private void SortIfDirty()
    {
        if (!_dirty) return;
        _dirty = false;
        InsertionSort.Sort(_canvases, static (a, b) =>
            a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.RegistryOrder < b.RegistryOrder));
    }
}
