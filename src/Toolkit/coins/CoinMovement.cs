using System.Globalization;
using System.Numerics;
using Kerbside.Engine;

namespace com.brindlecove.Gameplay;

/// <summary>
/// A flying coin: it flies from where it appears to its landing point (0.5 s), shrinks away (the next 0.5 s), then
/// shows a label "+" value " $" that rises from the landing point for a second while its value is credited to the
/// classic game manager, and goes with its label a second later. Times are game time from the start of the flight.
/// </summary>
/// <remarks>
/// The label parent is a screen-space rectangle; the label is placed at the screen point of the landing point (and
/// rises towards the screen point one world unit above it), anchored at the parent's lower left corner.
/// </remarks>
public sealed class CoinMovement : Component
{
    /// <summary>The coin's picture, tinted with the coin colour.</summary>
    public WorldSprite? coinCircleReference;

    /// <summary>The sparkle trail, whose start colour is the coin colour.</summary>
    public ParticleEffect? coinSparkeTrailReference;

    private Vector2 m_InitialScale = Vector2.One;
    private Transform? m_CoinParentInHeirarchy;
    private Vector2 m_SpawnPosition;
    private int m_CoinValue;
    private Transform? m_CoinInfoParent;
    private ObjectTemplate? m_CoinInfoTemplate;
    private GameObject? m_CoinInfo;
    private Color m_CoinColor = Color.White;
    private bool m_IsCoinMovementControllerRunnning;
    private bool m_ShowCoinUpdateInGameplay;

    /// <summary>The label made for the coin, once it shows.</summary>
    public GameObject? CoinInfo => m_CoinInfo;

    public int Value => m_CoinValue;
    public Vector2 LandingPoint => m_SpawnPosition;
    public bool IsCredited { get; private set; }
    public bool IsFlying => m_IsCoinMovementControllerRunnning;

    public void StartCoinMovement(Transform? t_CoinInfoParent, ObjectTemplate? t_CoinInfoTemplate, Transform? t_CoinParentInHeirarchy,
        Vector2 t_SpawnPosition, Color t_CoinColor, int t_CoinValue, bool t_ShowCoinUpdateInGameplay)
    {
        m_CoinInfoParent = t_CoinInfoParent;
        m_CoinInfoTemplate = t_CoinInfoTemplate;
        m_CoinParentInHeirarchy = t_CoinParentInHeirarchy;
        m_SpawnPosition = t_SpawnPosition;
        m_CoinColor = t_CoinColor;
        m_CoinValue = t_CoinValue;
        m_ShowCoinUpdateInGameplay = t_ShowCoinUpdateInGameplay;
        if (coinCircleReference is not null) coinCircleReference.Color = t_CoinColor;
        if (coinSparkeTrailReference is not null) coinSparkeTrailReference.StartColor = t_CoinColor;
        var s = Transform.LocalScale;
        m_InitialScale = new Vector2(s.X, s.Y);
        m_IsCoinMovementControllerRunnning = true;
        StartRoutine(Flight());
    }

    /// <summary>Ends the flight early: the coin and its label go a second later.</summary>
    public void StopCoinMovement() => m_IsCoinMovementControllerRunnning = false;

    private IEnumerator<Wait> Flight()
    {
        var start = Engine.Time.Time;
        if (m_CoinParentInHeirarchy is not null) Transform.SetParent(m_CoinParentInHeirarchy, keepWorldPlacement: true);

        while (m_IsCoinMovementControllerRunnning && Engine.Time.Time < start + 0.5)
        {
            var left = start + 0.5 - Engine.Time.Time;
            var p = Transform.Position;
            var here = new Vector2(p.X, p.Y);
            var next = Vector2.Lerp(here, m_SpawnPosition, System.Math.Clamp((float)(1 - 2 * left), 0f, 1f));
            Transform.Position = new Vector3(next, p.Z);
            yield return Wait.EndOfFrame;
        }
        if (m_IsCoinMovementControllerRunnning)
        {
            Transform.Position = new Vector3(m_SpawnPosition, Transform.Position.Z);
            if (m_CoinParentInHeirarchy is not null) Transform.SetParent(m_CoinParentInHeirarchy, keepWorldPlacement: true);
        }

        while (m_IsCoinMovementControllerRunnning && Engine.Time.Time < start + 1.0)
        {
            var left = start + 1.0 - Engine.Time.Time;
            if (left >= 0.25)
            {
                var k = (float)(2 * (2 * left - 0.5));
                Transform.LocalScale = new Vector3(m_InitialScale * System.Math.Clamp(k, 0f, 1f), Transform.LocalScale.Z);
            }
            yield return Wait.EndOfFrame;
        }

        if (m_IsCoinMovementControllerRunnning)
        {
            Transform.LocalScale = new Vector3(0, 0, Transform.LocalScale.Z);
            var to = ShowLabel();
            IsCredited = CoinCredit.Pay(Engine, m_CoinValue);
            if (!IsCredited)
                Engine.Log.Error($"CoinMovement: {m_CoinValue} coin(s) could not be credited; there is no classic GameManager in the scene");
            var label = m_CoinInfo?.GetComponent<RectTransform>();
            while (m_IsCoinMovementControllerRunnning && Engine.Time.Time < start + 2.0)
            {
                if (label is { IsDestroyed: false })
                {
                    var fraction = System.Math.Clamp((float)(Engine.Time.Time - start - 1.0), 0f, 1f);
                    label.AnchoredPosition = Vector2.Lerp(label.AnchoredPosition, to, fraction);
                }
                yield return Wait.EndOfFrame;
            }
        }

        m_IsCoinMovementControllerRunnning = false;
        yield return Wait.ForSeconds(1);
        m_CoinInfo?.Destroy();
        GameObject.Destroy();
    }

    // Makes the label at the landing point's screen place; answers its target in the parent's units.
    private Vector2 ShowLabel()
    {
        if (m_CoinInfoTemplate is null || m_CoinInfoParent is null) return default;
        m_CoinInfo = m_CoinInfoTemplate.Instantiate(m_CoinInfoParent);
        var from = ToLabelSpace(new Vector3(m_SpawnPosition, Transform.Position.Z));
        var to = ToLabelSpace(new Vector3(m_SpawnPosition + new Vector2(0, 1), Transform.Position.Z));
        if (m_CoinInfo.GetComponent<RectTransform>() is { } rt)
        {
            rt.SetAnchors(Vector2.Zero, Vector2.Zero);
            rt.AnchoredPosition = from;
        }
        if (m_CoinInfo.GetComponentInChildren<Label>() is { } label)
        {
            label.Text = "+" + m_CoinValue.ToString(CultureInfo.InvariantCulture) + " $";
            label.Color = m_CoinColor;
        }
        return to;
    }

    private Vector2 ToLabelSpace(Vector3 world)
    {
        var camera = Engine.Cameras.Main;
        var canvas = m_CoinInfoParent?.GameObject.GetComponentInParent<Canvas>();
        if (camera is null || canvas is null) return new Vector2(world.X, world.Y);
        var screen = camera.WorldToScreenPoint(world);
        var scale = canvas.ScaleFactor;
        return scale > 0 ? new Vector2(screen.X, screen.Y) / scale : new Vector2(screen.X, screen.Y);
    }
}
