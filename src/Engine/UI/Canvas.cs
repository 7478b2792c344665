using System.Numerics;

namespace Kerbside.Engine;

/// <summary>
/// The root of a screen-space user interface. Its rectangle is the whole game screen; the elements below it are laid
/// out in reference units of a <see cref="ReferenceResolution"/> screen (1080 × 1920 by default) and scaled to the
/// real screen by <see cref="ScaleFactor"/>. Canvases draw in ascending <see cref="SortOrder"/> (equal orders in the
/// order they were enabled), so the highest order is on top and takes the pointer first.
/// <para>A canvas is shown only while some enabled camera renders its object's layer, so switching a layer off in
/// the cameras' culling masks hides the UI on it; with no camera enabled at all every canvas is shown.</para>
/// <para>A canvas inside another canvas is a canvas of its own: the outer one does not draw it.</para>
/// </summary>
public sealed class Canvas : Component
{
    internal long RegistryOrder = -1;

    public Vector2 ReferenceResolution
    {
        get;
        set
        {
            if (!(value.X > 0 && value.Y > 0 && float.IsFinite(value.X) && float.IsFinite(value.Y)))
                throw new ArgumentOutOfRangeException(nameof(ReferenceResolution), value,
                    $"Reference resolution {value} must be positive and finite.");
            field = value;
        }
    } = new(1080, 1920);

    /// <summary>0 scales with the screen's width, 1 with its height, between blends the two (geometrically).</summary>
    public float MatchWidthOrHeight
    {
        get;
        set
        {
            if (!(value >= 0f && value <= 1f))
                throw new ArgumentOutOfRangeException(nameof(MatchWidthOrHeight), value,
                    $"Match factor {value} must lie between 0 (width) and 1 (height).");
            field = value;
        }
    } = 0.5f;

    public int SortOrder
    {
        get;
        set
        {
            if (field == value) return;
            field = value;
            if (RegistryOrder >= 0) Engine.Ui.MarkDirty();
        }
    }

    /// <summary>Game pixels per reference unit on the current screen.</summary>
    public float ScaleFactor
    {
        get
        {
            var screen = Engine.ScreenSize;
            var byWidth = MathF.Log2(screen.X / ReferenceResolution.X);
            var byHeight = MathF.Log2(screen.Y / ReferenceResolution.Y);
            return MathF.Pow(2f, byWidth + (byHeight - byWidth) * MatchWidthOrHeight);
        }
    }

    /// <summary>The whole screen, in game pixels.</summary>
    public Rect ScreenRect
    {
        get
        {
            var screen = Engine.ScreenSize;
            return new Rect(0, 0, screen.X, screen.Y);
        }
    }

    /// <summary>Enabled, active, and on a layer some camera renders (or no camera is enabled).</summary>
    public bool IsShown => IsActiveAndEnabled && Engine.Ui.IsLayerShown(GameObject.Layer);

    protected internal override void OnEnable()
    {
        Engine.Ui.Add(this);
        Engine.PointerRouter.EnsureUi();
    }

    protected internal override void OnDisable() => Engine.Ui.Remove(this);
}

/// <summary>
/// Fades and switches off a part of the UI: its object and everything below it. <see cref="Alpha"/> multiplies the
/// colours drawn; without <see cref="Interactable"/> the buttons below cannot be clicked (and look dimmed); without
/// <see cref="BlocksRaycasts"/> the pointer passes through the elements below. Nested groups multiply their alphas
/// and combine their switches. A disabled group has no effect.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float Alpha
    {
        get;
        set
        {
            if (float.IsNaN(value)) throw new ArgumentException($"Canvas group alpha {value} is not a number.", nameof(Alpha));
            field = Math.Clamp(value, 0f, 1f);
        }
    } = 1f;

    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
}
