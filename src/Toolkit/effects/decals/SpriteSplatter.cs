using Kerbside.Engine;

namespace com.brindlecove.Gameplay;

/// <summary>One splat: shown in a colour with "APPEAR" and hidden with "DISAPPEAR" on its animator, or shown and
/// hidden outright without one. The engine draws world sprites without sorting orders, so the order is kept here.</summary>
public sealed class SpriteSplatter : Component
{
    public WorldSprite? spriteRendererReference;
    public Animator? animatorReference;

    public int SortingOrder { get; private set; }

    public void ShowSplat(Color t_SplatColor, int t_SortingOrder)
    {
        if (t_SortingOrder != -1) SortingOrder = t_SortingOrder;
        if (spriteRendererReference is { } renderer) renderer.Color = t_SplatColor;
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        if (animatorReference is { IsDestroyed: false, Controller: not null } a) a.SetTrigger("APPEAR");
    }

    public void HideSplat()
    {
        if (animatorReference is { IsDestroyed: false, Controller: not null } a) a.SetTrigger("DISAPPEAR");
        else if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }
}
