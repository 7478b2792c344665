using Kerbside.Engine;

/// <summary>Lets a <see cref="MinigameBot"/> play the workshop's games each frame (autoplay).</summary>
public sealed class MinigameAutoplay : Component
{
    public WorkshopMinigames? minigames;

    private MinigameBot? m_Bot;

    public MinigameBot? Bot => m_Bot;

    protected override void LateUpdate()
    {
        if (minigames is null)
        {
            return;
        }
        m_Bot ??= new MinigameBot(minigames);
        m_Bot.Step();
    }
}
