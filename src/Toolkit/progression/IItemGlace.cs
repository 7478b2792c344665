namespace com.tarnwick.Gameplay;

/// <summary>
/// A glow effect of an item as the item factory drives it: played, then blended by a rate from 0 to 1 towards its
/// preset look (the item selected or upgraded) or back towards its default look. The toolkit's particle controllers
/// do this; a menu can show the same rate another way.
/// </summary>
public interface IItemGlace
{
    void PlayParticle();

    void LerpOnPreset(float t_RateOfChange);

    void LerpOnDefault(float t_RateOfChange);
}
