/*
 * Counts the points earned in a level and flies a pooled text for each earning. PreProcess opens a
 * session, setting the rate and zeroing the counts, and starts FlightLoop if none is running.
 * AddPointToUser then adds to the total, pulls a text from the container and queues a PointInfo,
 * which the loop hands to Fly once a frame until the text has landed and gone back. PostProcess
 * only closes the session, so texts already in the air finish their flight.
 */
using System.Globalization;
using System.Numerics;
using com.brindlecove.GameplayService;
using com.brindlecove.Math;
using Kerbside.Engine;
using Tolvar;

namespace com.brindlecove.Gameplay;

/// <summary>
/// Shows in-level point earnings as flying texts ("120$"): each grows in as it rises to its first point, then shrinks
/// away toward <see cref="animationPosition"/> above it. Points are counted, never credited. Earnings are doubled while
/// the coin-earn boost is on. The texts move on game time, a step each frame.
/// </summary>
public sealed class PointEarningController : Component
{
    public PreLoadedTemplateList? pointContainer;
    public Transform? transformRefereneOfWorldSpaceCanvas;
    public Transform? transformReferenceOfCamera;
    public Vector3 animationPosition = new(0, 1, 0);
    public float pointMovementSpeed = 10f;
    public GlobalMonetizationStateController? globalMonetizationStateControllerReference;

    private bool m_IsPointEarnControllerRunning;
    private bool m_IsFlightLoopRunning;
    private double m_NumberOfPointEarnedOnThisLevel;
    /// <summary>
    /// Points not yet shown by a text. If the container gives none, they wait: 40 missed and then
    /// 40 earned make the next text read "80$".
    /// </summary>
    private double m_NumberOfPointStackedToUpdateInUI;
    private double m_PointEarnStateForLevel;
    private readonly List<PointInfo> m_ListOfCoinInfo = new();

    /// <summary>The live controller of the running engine, or null.</summary>
    public static PointEarningController? Instance => Singleton<PointEarningController>.Current;

    public IReadOnlyList<PointInfo> PointsInFlight => m_ListOfCoinInfo;

    protected override void Awake() => Engine.Singletons.TryClaim(this);

    public void PreProcess(double t_PointEarnStateForLevel, float t_UpgradeProgressionOfPointEarn)
    {
        // Set before the running check, so a call during a session changes the rate of later
        // earnings but keeps the total.
        m_PointEarnStateForLevel = t_PointEarnStateForLevel;
        if (m_IsPointEarnControllerRunning) return;
        m_NumberOfPointEarnedOnThisLevel = 0;
        m_NumberOfPointStackedToUpdateInUI = 0;
        m_ListOfCoinInfo.Clear();
        m_IsPointEarnControllerRunning = true;
        // A loop from the last session may still be emptying the list; a second one would move
        // every text twice a frame.
        if (m_IsFlightLoopRunning) return;
        m_IsFlightLoopRunning = true;
        StartRoutine(FlightLoop());
    }

    public void PostProcess() => m_IsPointEarnControllerRunning = false;

    public double GetNumberOfPointEarnedInThisLevel() => m_NumberOfPointEarnedOnThisLevel;

    public void AddPointToUser(Vector3 t_CoinSpawnPosition, Vector3 t_InitialPositionDisplacement, double t_Multiplier, Color t_PointTextColor)
    {
        // A missing or destroyed controller counts as no boost. With multiplier 2, rate 10 and the
        // boost on, the amount is 40.
        var boost = (globalMonetizationStateControllerReference ?? GlobalMonetizationStateController.Instance) is { IsDestroyed: false } offers
                    && offers.IsCoinEarnBoostEnabled() ? 2 : 1;
        var amount = t_Multiplier * m_PointEarnStateForLevel * boost;
        m_NumberOfPointEarnedOnThisLevel += amount;
        m_NumberOfPointStackedToUpdateInUI += amount;
        if (pointContainer?.PullPreloadedObject() is not { } text)
        {
            Engine.Log.Error($"PointEarningController on '{Name}': the point container gave no text");
            return;
        }
        if (transformRefereneOfWorldSpaceCanvas is not null) text.Transform.SetParent(transformRefereneOfWorldSpaceCanvas, keepWorldPlacement: true);
        text.Transform.Position = t_CoinSpawnPosition;
        // With no camera at all, a point one unit back along Z stands in, so the look direction is
        // never zero.
        var camera = transformReferenceOfCamera?.Position ?? Engine.Cameras.Main?.Transform.Position ?? t_CoinSpawnPosition - Vector3.UnitZ;
        text.Transform.Rotation = Orientation.LookRotation(t_CoinSpawnPosition - camera);
        text.Transform.LocalScale = Vector3.Zero;
        if (text.GetComponentInChildren<Label>() is { } label)
        {
            label.Text = MathFunction.WholeCurrencyText(m_NumberOfPointStackedToUpdateInUI, CultureInfo.InvariantCulture) + "$";
            // Fully transparent black means the label keeps its own colour.
            if (t_PointTextColor != new Color(0, 0, 0, 0)) label.Color = t_PointTextColor;
        }
        m_ListOfCoinInfo.Add(new PointInfo
        {
            amountOfPointToBeAdded = m_NumberOfPointStackedToUpdateInUI,
            initialDistanceFromDisplacement = t_InitialPositionDisplacement.Length(),
            pointContainerTransformReference = text.Transform,
            initialPositionOfDisplacement = t_CoinSpawnPosition + t_InitialPositionDisplacement,
        });
        m_NumberOfPointStackedToUpdateInUI = 0;
    }

    private IEnumerator<Wait> FlightLoop()
    {
        try
        {
            while (m_IsPointEarnControllerRunning || m_ListOfCoinInfo.Count > 0)
            {
                yield return Wait.NextFrame;
                var dt = Engine.Time.DeltaTime;
                // Runs backwards so that RemoveAt shifts only entries already stepped.
                for (var i = m_ListOfCoinInfo.Count - 1; i >= 0; i--)
                    if (Fly(m_ListOfCoinInfo[i], dt)) m_ListOfCoinInfo.RemoveAt(i);
            }
        }
        finally
        {
            // In a finally so that a loop ended by an exception or disposal doesn't block the next
            // PreProcess from starting one.
            m_IsFlightLoopRunning = false;
        }
    }

    private bool Fly(PointInfo info, float dt)
    {
        if (info.pointContainerTransformReference is not { } text || text.GameObject.IsDestroyed) return true;
        // The distance that counts as landed: 0.25 units at speed 10.
        var arrival = pointMovementSpeed * 0.025f;
        if (!info.isInitialDisplacementComplete)
        {
            text.Position = MoveTowards(text.Position, info.initialPositionOfDisplacement, dt * pointMovementSpeed);
            var remaining = Vector3.Distance(text.Position, info.initialPositionOfDisplacement);
            // Scale follows the share of the path covered: 0.5 left of 2 gives 0.75. A zero
            // displacement gives full size instead of dividing by zero.
            var f = info.initialDistanceFromDisplacement > 0 ? System.Math.Clamp(1f - remaining / info.initialDistanceFromDisplacement, 0f, 1f) : 1f;
            text.LocalScale = Vector3.One * f;
            if (remaining > arrival) return false;
            text.Position = info.initialPositionOfDisplacement;
            text.LocalScale = Vector3.One;
            info.initialDistanceFromDisplacementToTarget = animationPosition.Length();
            info.isInitialDisplacementComplete = true;
            return false;
        }
        var target = info.initialPositionOfDisplacement + animationPosition;
        // Twice the speed of the first leg. At speed 10 and 0.016 s frames, a one-unit path leaves
        // 0.68, 0.36, then 0.04, which is within 0.25 and ends the flight.
        text.Position = MoveTowards(text.Position, target, dt * pointMovementSpeed * 2f);
        var left = Vector3.Distance(text.Position, target);
        var ratio = info.initialDistanceFromDisplacementToTarget > 0 ? left / info.initialDistanceFromDisplacementToTarget : 0f;
        text.LocalScale = Vector3.One * (ratio > 1f ? 0f : ratio);
        if (left > arrival) return false;
        pointContainer?.PushPreloadedObject(text.GameObject, true);
        return true;
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float step)
    {
        var d = to - from;
        var length = d.Length();
        // Returns the target itself once the step covers the rest, which prevents overshooting and
        // a division by zero length.
        return length <= step || length < 1e-9f ? to : from + d / length * step;
    }
}
