using com.brindlecove.Gameplay;
using Kerbside.Engine;

/// <summary>
/// The expression bubbles of the front's characters, shown at the triggers their reactions already play: a question
/// mark over the customer while the card waits ("wait", "thief"), coins when a seller's car is bought and a heart when
/// a buyer drives off in theirs ("accept"), a frown at a refusal ("reject"), a sweat drop instead when it is the thief
/// being caught (the police were called), and "!" over the officer as the officer comes in ("police"). It follows the
/// current customer from level to level and decides nothing.
/// </summary>
public sealed class CustomerBubbles : Component
{
    /// <summary>The bubble over the customer and the one over the officer (designer-set).</summary>
    public ExpressionBubble? customerBubble;
    public ExpressionBubble? officerBubble;

    /// <summary>The dealing screen whose decisions end the card's wait (designer-set).</summary>
    public UIManager? screen;

    /// <summary>How long a reaction's bubble stays, and the caught thief's and the officer's, in seconds.</summary>
    public float reactionSeconds = 1.6f;
    public float caughtSeconds = 2.4f;
    public float officerSeconds = 2.2f;

    private CharController? m_Customer;
    private PoliceController? m_Officer;
    private Action<int>? m_OnCustomer;
    private Action<int>? m_OnOfficer;
    private Action<Dir>? m_OnDecision;
    private bool m_PoliceCalled;

    protected override void OnEnable()
    {
        if (screen is not null) screen.DecisionTaken += m_OnDecision ??= OnDecision;
        Follow();
    }

    protected override void OnDisable()
    {
        if (screen is not null && m_OnDecision is not null) screen.DecisionTaken -= m_OnDecision;
        Watch((CharController?)null);
        Watch((PoliceController?)null);
    }

    // A new level's customer (or a first officer) is picked up in the frame after it appears, before it can react.
    protected override void Update() => Follow();

    private void Follow()
    {
        var customer = CharController.InstanceIn(Engine);
        if (!ReferenceEquals(customer, m_Customer)) Watch(customer);
        var officer = PoliceController.InstanceIn(Engine);
        if (!ReferenceEquals(officer, m_Officer)) Watch(officer);
    }

    private void Watch(CharController? customer)
    {
        if (m_Customer is not null && m_OnCustomer is not null) m_Customer.TriggerFired -= m_OnCustomer;
        m_Customer = customer;
        m_PoliceCalled = false;
        customerBubble?.Clear();
        if (customerBubble is not null) customerBubble.target = customer?.Transform;
        if (customer is not null) customer.TriggerFired += m_OnCustomer ??= OnCustomerTrigger;
    }

    private void Watch(PoliceController? officer)
    {
        if (m_Officer is not null && m_OnOfficer is not null) m_Officer.TriggerFired -= m_OnOfficer;
        m_Officer = officer;
        if (officerBubble is not null) officerBubble.target = officer?.Transform;
        if (officer is not null) officer.TriggerFired += m_OnOfficer ??= OnOfficerTrigger;
    }

    private void OnDecision(Dir dir)
    {
        m_PoliceCalled = dir == Dir.UP;
        // The card has its answer: the question goes; the reaction that follows brings its own bubble.
        if (customerBubble?.Current == Expression.QUESTION) customerBubble.Hide();
    }

    private void OnCustomerTrigger(int trigger)
    {
        if (customerBubble is null) return;
        if (trigger == CharController.WAIT || trigger == CharController.THIEF)
        {
            customerBubble.Show(Expression.QUESTION, float.PositiveInfinity);
        }
        else if (trigger == CharController.ACCEPT)
        {
            customerBubble.Show(IsBuyer() ? Expression.HEART : Expression.COINS, reactionSeconds);
        }
        else if (trigger == CharController.REJECT)
        {
            if (m_PoliceCalled) customerBubble.Show(Expression.SWEAT, caughtSeconds);
            else customerBubble.Show(Expression.FROWN, reactionSeconds);
        }
    }

    private void OnOfficerTrigger(int trigger)
    {
        if (trigger == PoliceController.WALK_POLICE) officerBubble?.Show(Expression.ALERT, officerSeconds);
    }

    private bool IsBuyer() => Singleton<ICustomerLevel>.In(Engine) is { IsBuyerLevel: true };
}
