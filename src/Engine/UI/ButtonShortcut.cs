using System.Numerics;

namespace Kerbside.Engine;

/// <summary>
/// A key (and pad button) for the <see cref="Button"/> on its object: when its <see cref="Control"/> goes down, the
/// button is clicked exactly as a tap clicks it, through its own listeners. Only where a finger could press it: the
/// button is interactable and is what a press at its centre would reach (nothing drawn over it takes that press), and
/// one press of a control clicks one button, and only one that no component took in its own update first
/// (<see cref="ControlInput.Take"/>). <see cref="Control.Back"/> is asked through the engine's back handlers
/// instead, newest first, so the screen opened last closes first and Esc quits only when nothing takes it.
/// While the keyboard or the pad was used last, a small cap at the button's corner names the key on that device
/// (<see cref="KeyCap"/>).
/// </summary>
public sealed class ButtonShortcut : Component
{
    private Func<bool>? _back;
    private KeyCap? _cap;

    public Control Control { get; set; } = Control.Confirm;

    /// <summary>Whether the key's cap is drawn (designer-set before the object wakes).</summary>
    public bool ShowCap { get; set; } = true;

    /// <summary>Where on the button the cap's centre sits, as a fraction of its size from the bottom-left.</summary>
    public Vector2 CapAnchor { get; set; } = new(1f, 1f);

    /// <summary>The button a press at its own centre reaches now.</summary>
    public bool CanPress
    {
        get
        {
            var button = GetComponent<Button>();
            if (button is not { IsInteractable: true } || GetComponent<RectTransform>() is not { } rect) return false;
            return UiPointerDelivery.HandlerObject(Engine.Ui.Pick(rect.ScreenRect.Center)) == GameObject;
        }
    }

    /// <summary>The cap's label (null without a cap), shown while the keyboard or the pad was used last.</summary>
    public Label? Cap => _cap?.Text;

    protected internal override void Awake()
    {
        _back = OnBack;
        if (!ShowCap) return;
        // The cap shows while the button could be pressed.
        _cap = GameObject.AddComponent<KeyCap>(k =>
        {
            k.Control = Control;
            k.Anchor = CapAnchor;
            k.ShownWhen = () => GetComponent<Button>() is { IsInteractable: true };
        });
    }

    protected internal override void OnEnable()
    {
        if (Control == Control.Back) Engine.AddBackHandler(_back!);
    }

    protected internal override void OnDisable()
    {
        if (Control == Control.Back) Engine.RemoveBackHandler(_back!);
    }

    // Late in the frame: a component that reads the control itself in its update (a swipe listener, a minigame) takes
    // the press first, and the button answers only a press nobody took.
    protected internal override void LateUpdate()
    {
        if (Control == Control.Back || !Engine.Controls.WentDown(Control) || !CanPress) return;
        if (Engine.Controls.Take(Control)) GetComponent<Button>()!.OnClick.Invoke();
    }

    private bool OnBack()
    {
        if (!CanPress) return false;
        GetComponent<Button>()!.OnClick.Invoke();
        return true;
    }
}
