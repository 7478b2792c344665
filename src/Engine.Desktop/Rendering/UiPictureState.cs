using System.Numerics;
using EngineImage = Kerbside.Engine.Image;

namespace Kerbside.Engine.Desktop;

/// <summary>
/// What the UI's part of the picture is drawn from, for telling whether the UI drawn last still shows the UI as it is.
/// Everything but the geometry goes into the digest exactly (which graphics, sprites, texts, colours as the 2D batch
/// draws them); the geometry is compared with the geometry last drawn, within <see cref="TolerancePixels"/>: a slow
/// motion (a breathing caption moves its edges a fifth of a pixel a frame) is drawn again once any edge has moved by
/// that much, all of it at once, so what is shown never lags what is by more.
/// </summary>
internal sealed class UiPictureState
{
    /// <summary>How far an edge, or the outer edge of a scaled text or corner, may move before the UI is drawn again.</summary>
    public const float TolerancePixels = 0.75f;

    private readonly List<(Graphic Graphic, Rect Rect, Vector2 PixelsPerUnit)> _shown = new();
    private long _moves;

    /// <summary>Adds the UI's state to <paramref name="hash"/>; false when the UI cannot be told unchanged (a playing video).</summary>
    public bool Add(List<UiDrawItem> items, ref PictureHash hash)
    {
        hash.Add(items.Count);
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            hash.AddIdentity(item.Graphic);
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
        }
        // A move beyond the tolerance changes the digest once; the next drawing makes the moved geometry the shown one.
        if (Moved(items)) _moves++;
        hash.Add(_moves);
        return true;
    }

    /// <summary>Keeps the geometry of the UI just drawn, to compare later frames with.</summary>
    public void Shown(List<UiDrawItem> items)
    {
        _shown.Clear();
        for (var i = 0; i < items.Count; i++) _shown.Add((items[i].Graphic, items[i].Rect, items[i].PixelsPerUnit));
    }

    private bool Moved(List<UiDrawItem> items)
    {
        if (items.Count != _shown.Count) return true;
        for (var i = 0; i < items.Count; i++)
        {
            var (graphic, rect, scale) = _shown[i];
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
