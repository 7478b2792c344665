using System.Numerics;
using Kerbside.Engine;

/// <summary>Lights the halo behind a ball while it is the one in play (orbiting), and makes that ball a little
/// larger, so the player sees at once which ball to stop.</summary>
public sealed class BallGlowSwitch : Component
{
    public RotateBall? ball;
    public GameObject? glow;

    /// <summary>The ball's scale while in play, against 1 at rest.</summary>
    public float playScale = 1.18f;

    protected override void LateUpdate()
    {
        if (ball is null || glow is null)
        {
            return;
        }
        bool inPlay = ball.isRotate;
        if (glow.ActiveSelf != inPlay)
        {
            glow.SetActive(inPlay);
        }
        Vector3 scale = new(inPlay ? playScale : 1f);
        if (ball.Transform.LocalScale != scale)
        {
            ball.Transform.LocalScale = scale;
        }
    }
}
