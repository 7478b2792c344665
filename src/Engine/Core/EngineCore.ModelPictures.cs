namespace Kerbside.Engine;

/// <summary>A renderer that can photograph a model into a picture for the UI (the car on the sale panel).</summary>
public interface IModelPictureRenderer
{
    /// <summary>
    /// Draws the active mesh renderers under <paramref name="root"/> into a <paramref name="size"/> × <paramref name="size"/>
    /// picture with a clear background, seen from the front-left and a little above, framed to fit, under the game's
    /// lighting.
    /// </summary>
    Sprite RenderModelToTexture(GameObject root, int size);
}

public sealed partial class EngineCore
{
    /// <summary>
    /// A picture of a model for an <see cref="Image"/>, when the host draws (the desktop); null without a renderer
    /// (headless), where the UI shows no picture.
    /// </summary>
    public Sprite? RenderModelToTexture(GameObject root, int size)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(size, Sprite.MaxSide);
        return Renderer is IModelPictureRenderer pictures ? pictures.RenderModelToTexture(root, size) : null;
    }
}
