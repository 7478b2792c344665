using System.Numerics;

namespace Kerbside.Engine;

/// <summary>
/// A key (and pad button) for the <see cref="Button"/> on its object: when its <see cref="Control"/> goes down, the
/// button is clicked exactly as a tap clicks it, through its own listeners. Only where a finger could press it: the
/// button is interactable and is what a press at its centre would reach (nothing drawn over it takes that press), and
/// one press of a control clicks one button, and only one that no component took in its own update first
/// (<see cref="ControlInput.Take"/>). <see cref="Control.Back"/> is asked through the engine's back handlers
/// instead, newest first, so the screen opened last closes first and Esc quits only when nothing takes it.
/// While the keyboard or the pad was used last, a small cap at the button's corner names the key on that device.
/// </summary>
public sealed class ButtonShortcut : Component
{
    private Func<bool>? _back;
    private GameObject? _cap;
    private Label? _capText;
    private string? _capName;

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
    public Label? Cap => _capText;

    protected internal override void Awake()
    {
        _back = OnBack;
        if (ShowCap) MakeCap();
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
        if (_cap is not null) FollowDevice();
        if (Control == Control.Back || !Engine.Controls.WentDown(Control) || !CanPress) return;
        if (Engine.Controls.Take(Control)) GetComponent<Button>()!.OnClick.Invoke();
    }

    private bool OnBack()
    {
        if (!CanPress) return false;
        GetComponent<Button>()!.OnClick.Invoke();
        return true;
    }

    private void FollowDevice()
    {
        var shown = Engine.Controls.LastDevice != InputDevice.Pointer && GetComponent<Button>() is { IsInteractable: true };
        if (_cap!.ActiveSelf != shown) _cap.SetActive(shown);
        if (!shown) return;
        var name = Engine.Controls.CapName(Control);
        if (ReferenceEquals(name, _capName)) return;
        _capName = name;
        _capText!.Text = name;
        _cap.GetComponent<RectTransform>()!.SizeDelta = new Vector2(CapHeight * 0.7f + CapFont * 0.62f * name.Length, CapHeight);
    }

    private const float CapHeight = 52f;
    private const float CapFont = 34f;

    private void MakeCap()
    {
        _cap = GameObject.CreateChild("KeyCap");
        _cap.Layer = GameObject.Layer;
        _cap.AddComponent<RectTransform>(r =>
        {
            r.SetAnchors(CapAnchor, CapAnchor);
            r.Pivot = new Vector2(0.5f, 0.5f);
            r.AnchoredPosition = new Vector2(-CapHeight * 0.35f, -CapHeight * 0.35f) * (CapAnchor * 2 - Vector2.One);
            r.SizeDelta = new Vector2(CapHeight, CapHeight);
        });
        _cap.AddComponent<Image>(i =>
        {
            i.Color = new Color(0.13f, 0.14f, 0.18f, 0.92f);
            i.CornerRadius = 12f;
            i.Shadow = true;
            i.ShadowOffset = new Vector2(0, -4);
            i.RaycastTarget = false;
        });
        var text = _cap.CreateChild("KeyCapText");
        text.Layer = GameObject.Layer;
        text.AddComponent<RectTransform>(r => r.Stretch());
        _capText = text.AddComponent<Label>(l =>
        {
            l.FontSize = CapFont;
            l.Color = Color.White;
            l.Alignment = TextAlignment.MiddleCenter;
            l.RaycastTarget = false;
        });
        _cap.SetActive(false);
    }
}
