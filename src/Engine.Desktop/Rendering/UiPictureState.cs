using System.Numerics;
using Raylib_cs;
using EngineImage = Kerbside.Engine.Image;

namespace Kerbside.Engine.Desktop;

/// <summary>
/// What the UI's part of the picture is drawn from, for telling whether the UI drawn last still shows the UI as it is.
/// Everything but the geometry goes into the digest exactly (which graphics, sprites, texts, colours as the 2D batch
/// draws them); the geometry is compared with the geometry last drawn, within <see cref="TolerancePixels"/>: a slow
/// motion (a breathing caption moves its edges a fifth of a pixel a frame) is drawn again once any edge has moved by
/// that much, all of it at once, so what is shown never lags what is by more. Each element's own digest and the
/// pixels it covered are kept too, so when the same elements are drawn again and only some of them changed, the part
/// of the image to paint again is known (<see cref="TryChangedRegion"/>).
/// </summary>
internal sealed class UiPictureState
{
    /// <summary>How far an edge, or the outer edge of a scaled text or corner, may move before the UI is drawn again.</summary>
    public const float TolerancePixels = 0.75f;

    /// <summary>Pixels added around what an element is predicted to cover, for the edges of its anti-aliasing.</summary>
    public const float MarginPixels = 2f;

    private readonly List<ShownItem> _shown = new();
    private readonly List<ulong> _digests = new();
    private long _moves;
    // The frame the digests were taken on: the UI is compared only on frames that may rest.
    private long _digestFrame = -1;

    private readonly record struct ShownItem(Graphic Graphic, Rect Rect, Vector2 PixelsPerUnit, ulong Digest, Rectangle Covered);

    /// <summary>Adds the UI's state to <paramref name="hash"/>; false when the UI cannot be told unchanged (a playing video).</summary>
    public bool Add(List<UiDrawItem> items, long frame, ref PictureHash hash)
    {
        hash.Add(items.Count);
        _digests.Clear();
        _digestFrame = frame;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            hash.AddIdentity(item.Graphic);
            var own = new PictureHash();
            if (!AddOwn(item, ref own)) return false;
            _digests.Add(own.Value);
            hash.Add(own.Value);
        }
        // A move beyond the tolerance changes the digest once; the next drawing makes the moved geometry the shown one.
        if (Moved(items)) _moves++;
        hash.Add(_moves);
        return true;
    }

    // What one element is drawn from, but its place.
    private static bool AddOwn(in UiDrawItem item, ref PictureHash hash)
    {
        hash.AddAsDrawn(item.Tint);
        hash.AddAsDrawn(item.Graphic.Color);
        switch (item.Graphic)
        {
            case EngineImage image:
                hash.Add(image.Sprite);
                hash.Add(image.CornerRadius);
                hash.Add(image.Shadow);
                hash.Add(image.ShadowOffset);
                hash.AddAsDrawn(image.ShadowColor);
                hash.Add((int)image.FillMethod);
                hash.Add(image.FillOrigin);
                hash.Add(image.FillClockwise);
                hash.Add(image.FillAmount);
                break;
            case Label label:
                // The version follows the text, the font size and the wrapping.
                hash.Add(label.Version);
                hash.Add(label.Text.Length);
                hash.Add((int)label.Alignment);
                hash.AddAsDrawn(label.OutlineColor);
                hash.Add(label.OutlineWidth);
                break;
            case VideoImage video:
                // A playing video shows a new picture every frame.
                if (video.ShownPlayer is not null) return false;
                break;
            default:
                return false;
        }
        return true;
    }

    /// <summary>
    /// Keeps the UI just drawn, to compare later frames with: its geometry, and for each element the pixels it covered
    /// (<paramref name="covered"/>, in the image's 2D space) and its digest from the <see cref="Add"/> of this frame.
    /// </summary>
    public void Shown(List<UiDrawItem> items, List<Rectangle> covered, long frame)
    {
        _shown.Clear();
        var digests = _digestFrame == frame && _digests.Count == items.Count;
        for (var i = 0; i < items.Count; i++)
            _shown.Add(new ShownItem(items[i].Graphic, items[i].Rect, items[i].PixelsPerUnit, digests ? _digests[i] : 0, covered[i]));
        // Until the next Add, nothing is known to be unchanged.
        if (!digests) _shown.Clear();
    }

    /// <summary>
    /// The part of the image to paint again for the UI of this frame's <see cref="Add"/> to show, when the UI last
    /// drawn holds the same elements in the same order: around every element whose look or place differs from the one
    /// drawn, what it covered then and what it is predicted to cover now. False when the whole UI must be painted
    /// (another set of elements, or nothing drawn to compare with). Whether the elements did stay inside the region is
    /// for the painter to check with <see cref="Within"/>.
    /// </summary>
    public bool TryChangedRegion(List<UiDrawItem> items, long frame, out Rectangle region)
    {
        region = default;
        if (_digestFrame != frame || items.Count != _shown.Count || _digests.Count != items.Count) return false;
        var any = false;
        for (var i = 0; i < items.Count; i++)
        {
            var shown = _shown[i];
            var item = items[i];
            if (!ReferenceEquals(shown.Graphic, item.Graphic)) return false;
            if (shown.Digest == _digests[i] && shown.Rect == item.Rect && shown.PixelsPerUnit == item.PixelsPerUnit) continue;
            var changed = Union(shown.Covered, Predicted(shown, item));
            region = any ? Union(region, changed) : changed;
            any = true;
        }
        return any;
    }

    /// <summary>Whether each element drawn differently from the one shown before covered only pixels of
    /// <paramref name="region"/> (its pixels now in <paramref name="covered"/>).</summary>
    public static bool Within(Rectangle region, Rectangle covered) =>
        covered.Width <= 0 || covered.Height <= 0
        || covered.X >= region.X && covered.Y >= region.Y
           && covered.X + covered.Width <= region.X + region.Width && covered.Y + covered.Height <= region.Y + region.Height;

    /// <summary>Whether the element at <paramref name="index"/> of this frame's list differs from the one shown there
    /// (in its look or its place), or nothing is known of it.</summary>
    public bool Changed(int index, in UiDrawItem item, long frame)
    {
        if (_digestFrame != frame || index >= _shown.Count || index >= _digests.Count) return true;
        var shown = _shown[index];
        return !ReferenceEquals(shown.Graphic, item.Graphic) || shown.Digest != _digests[index]
               || shown.Rect != item.Rect || shown.PixelsPerUnit != item.PixelsPerUnit;
    }

    // What the element covered, moved by as much as its edges moved and grown by as much as its scale grew.
    private static Rectangle Predicted(in ShownItem shown, in UiDrawItem item)
    {
        var was = shown.Rect;
        var now = item.Rect;
        var edges = MathF.Max(MathF.Max(MathF.Abs(now.X - was.X), MathF.Abs(now.Y - was.Y)),
            MathF.Max(MathF.Abs(now.X + now.Width - was.X - was.Width), MathF.Abs(now.Y + now.Height - was.Y - was.Height)));
        var extent = MathF.Max(MathF.Max(shown.Covered.Width, shown.Covered.Height), MathF.Max(now.Width, now.Height));
        var scale = MathF.Max(Growth(item.PixelsPerUnit.X, shown.PixelsPerUnit.X), Growth(item.PixelsPerUnit.Y, shown.PixelsPerUnit.Y));
        var grow = edges + extent * scale + MarginPixels;
        var c = shown.Covered;
        return new Rectangle(c.X - grow, c.Y - grow, c.Width + 2 * grow, c.Height + 2 * grow);
    }

    private static float Growth(float now, float was) =>
        was > 0 && now > 0 ? MathF.Abs(now - was) / was : 0f;

    public static Rectangle Union(Rectangle a, Rectangle b)
    {
        if (a.Width <= 0 || a.Height <= 0) return b;
        if (b.Width <= 0 || b.Height <= 0) return a;
        var left = MathF.Min(a.X, b.X);
        var top = MathF.Min(a.Y, b.Y);
        return new Rectangle(left, top, MathF.Max(a.X + a.Width, b.X + b.Width) - left, MathF.Max(a.Y + a.Height, b.Y + b.Height) - top);
    }

    private bool Moved(List<UiDrawItem> items)
    {
        if (items.Count != _shown.Count) return true;
        for (var i = 0; i < items.Count; i++)
        {
            var (graphic, rect, scale, _, _) = _shown[i];
            var item = items[i];
            if (!ReferenceEquals(graphic, item.Graphic)) return true;
            if (Far(item.Rect.X, rect.X) || Far(item.Rect.Y, rect.Y)
                || Far(item.Rect.X + item.Rect.Width, rect.X + rect.Width) || Far(item.Rect.Y + item.Rect.Height, rect.Y + rect.Height))
                return true;
            // What is drawn inside scales with the pixels per unit: its largest part, as large as the rectangle,
            // moves its outer edge by the rectangle's size times the change of scale.
            var extent = MathF.Max(MathF.Abs(item.Rect.Width), MathF.Abs(item.Rect.Height));
            if (ScaledFar(item.PixelsPerUnit.X, scale.X, extent) || ScaledFar(item.PixelsPerUnit.Y, scale.Y, extent)) return true;
        }
        return false;
    }

    private static bool Far(float a, float b) => !(MathF.Abs(a - b) < TolerancePixels);

    private static bool ScaledFar(float now, float shown, float extent) =>
        now != shown && !(MathF.Abs(now - shown) * extent < TolerancePixels * MathF.Max(MathF.Abs(shown), 1e-6f));
}
