using System.Numerics;
using Kerbside.Engine;

// The dealing screen's hint: the hand that shows the possible swipes, and the stamps.
public sealed partial class UIManager
{
    public static readonly Vector2 HandStart = new(0, -550);

    /// <summary>Starts the three-direction hint on a thief level, else the two-direction one.</summary>
    public void SwipeAnimation()
    {
        // A hint asked twice in one frame builds once: the routine asked last replaces the one still waiting.
        if (m_HintRoutine.IsValid)
        {
            StopRoutine(m_HintRoutine);
        }
        m_HintRoutine = StartRoutine(gameplay.Of(this) is { isThief: true } ? ThiefHint() : TwoWayHint());
    }

    /// <summary>The hint's start pose: the hand low in the middle, the trails empty, the captions shrunk to nothing.</summary>
    public void StartSetup()
    {
        if (hand is not null)
        {
            hand.AnchoredPosition = HandStart;
        }
        SetFill(right, 0);
        SetFill(left, 0);
        SetFill(up, 0);
        SetScale(swipeRight, Vector3.Zero);
        SetScale(swipeLeft, Vector3.Zero);
        SetScale(swipeUp, Vector3.Zero);
    }

    private IEnumerator<Wait> TwoWayHint()
    {
        yield return Wait.EndOfFrame;
        m_HintRoutine = RoutineHandle.None;
        KillHints();
        if (isAlreadySwiped || hand is null || right is null || left is null || swipeRight is null || swipeLeft is null)
        {
            yield break;
        }
        swipeSequence = RightThenLeft(hand, right, left, swipeRight, swipeLeft)
            .SetLoops(-1, LoopType.Restart)
            .SetTarget(GameObject);
    }

    private IEnumerator<Wait> ThiefHint()
    {
        yield return Wait.EndOfFrame;
        m_HintRoutine = RoutineHandle.None;
        KillHints();
        if (isAlreadySwiped || hand is null || right is null || left is null || up is null
            || swipeRight is null || swipeLeft is null || swipeUp is null)
        {
            yield break;
        }
        thiefSequence = RightThenLeft(hand, right, left, swipeRight, swipeLeft)
            .Append(hand.TweenAnchoredPositionX(0, 0f))
            .Join(left.TweenFill(0, 0f))
            .Join(swipeLeft.Transform.TweenLocalScale(Vector3.Zero, 0f))
            .Append(hand.TweenAnchoredPositionY(-300, 1.5f))
            .Join(up.TweenFill(1, 1.5f))
            .Join(swipeUp.Transform.TweenLocalScale(Vector3.One, 1.5f).SetEase(Ease.OutExpo))
            .SetLoops(-1, LoopType.Restart)
            .SetTarget(GameObject);
    }

    // The hand's first two strokes, which every hint opens with: right with its arrow filling and caption growing,
    // back to the middle, then left the same way.
    private Sequence RightThenLeft(RectTransform hand, Image right, Image left, Label swipeRight, Label swipeLeft) =>
        Engine.Tweens.Sequence()
            .OnStart(static o => ((UIManager)o!).StartSetup(), this)
            .Append(hand.TweenAnchoredPositionX(400, 1.5f))
            .Join(swipeRight.Transform.TweenLocalScale(Vector3.One, 1.5f).SetEase(Ease.OutExpo))
            .Join(right.TweenFill(1, 1.5f))
            .Append(hand.TweenAnchoredPositionX(0, 0f))
            .Join(right.TweenFill(0, 0f))
            .Join(swipeRight.Transform.TweenLocalScale(Vector3.Zero, 0f))
            .Append(hand.TweenAnchoredPositionX(-400, 1.5f))
            .Join(swipeLeft.Transform.TweenLocalScale(Vector3.One, 1.5f).SetEase(Ease.OutExpo))
            .Join(left.TweenFill(1, 1.5f));

    private void KillHints()
    {
        swipeSequence.Kill();
        thiefSequence.Kill();
    }

    /// <summary>Stops the two-direction hint and hides the hint panel.</summary>
    public void StopSwipe()
    {
        StopHintRoutine();
        swipeSequence.Kill();
        swipePanel?.SetActive(false);
    }

    /// <summary>Stops the three-direction hint and hides the hint panel.</summary>
    public void StopUpSwipe()
    {
        StopHintRoutine();
        thiefSequence.Kill();
        swipePanel?.SetActive(false);
    }

    private void StopHintRoutine()
    {
        if (m_HintRoutine.IsValid)
        {
            StopRoutine(m_HintRoutine);
            m_HintRoutine = RoutineHandle.None;
        }
    }

    /// <summary>Shows the accept stamp for 2 s (hiding the seller's card).</summary>
    public void AcceptPanel() => StartRoutine(Stamp(accept, true));

    /// <summary>Shows the reject stamp for 2 s (hiding the seller's card).</summary>
    public void RejectPanel() => StartRoutine(Stamp(reject, false));

    private IEnumerator<Wait> Stamp(GameObject? stamp, bool accepted)
    {
        stamp?.SetActive(true);
        carDis?.SetActive(false);
        StampShown?.Invoke(accepted);
        yield return Wait.ForSeconds(StampSeconds);
        stamp?.SetActive(false);
    }

    private static void SetFill(Image? image, float fill)
    {
        if (image is not null)
        {
            image.FillAmount = fill;
        }
    }

    private static void SetScale(Label? label, Vector3 scale)
    {
        if (label is not null)
        {
            label.Transform.LocalScale = scale;
        }
    }
}
