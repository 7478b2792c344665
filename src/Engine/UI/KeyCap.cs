using System.Numerics;

namespace Kerbside.Engine;

/// <summary>
/// A small cap naming the key (or pad button) of a <see cref="Control"/>, drawn at a corner of its object while the
/// keyboard or the pad was the device used last, in that device's names, and hidden while the pointer was (or while
/// <see cref="ShownWhen"/> says no). Buttons get one from their <see cref="ButtonShortcut"/>; a screen puts one beside
/// anything a key does without a button, such as a swipe's caption.
/// </summary>
public sealed class KeyCap : Component
{
    private const float CapHeight = 52f;
    private const float CapFont = 34f;

    private GameObject? _cap;
    private Label? _text;
    private string? _name;

    public Control Control { get; set; } = Control.Confirm;

    /// <summary>Where on the object the cap's centre sits, as a fraction of its size from the bottom-left
    /// (designer-set before the object wakes).</summary>
    public Vector2 Anchor { get; set; } = new(1f, 1f);

    /// <summary>The keyboard's name to show instead of the control's first key (Space for a hold, say), or null.</summary>
    public string? KeyboardName { get; set; }

    /// <summary>Whether the cap may show now (null: always, when the device asks for it).</summary>
    public Func<bool>? ShownWhen { get; set; }

    /// <summary>The cap's label.</summary>
    public Label? Text => _text;

    protected internal override void Awake() => Make();

    protected internal override void LateUpdate()
    {
        var shown = Engine.Controls.LastDevice != InputDevice.Pointer && (ShownWhen?.Invoke() ?? true);
        if (_cap!.ActiveSelf != shown) _cap.SetActive(shown);
        if (!shown) return;
        var name = KeyboardName is { } own && Engine.Controls.LastDevice == InputDevice.Keyboard
            ? own
            : Engine.Controls.CapName(Control);
        if (ReferenceEquals(name, _name)) return;
        _name = name;
        _text!.Text = name;
        _cap.GetComponent<RectTransform>()!.SizeDelta = new Vector2(CapHeight * 0.7f + CapFont * 0.62f * name.Length, CapHeight);
    }

    private void Make()
    {
        _cap = GameObject.CreateChild("KeyCap");
        _cap.Layer = GameObject.Layer;
        var anchor = Anchor;
        _cap.AddComponent<RectTransform>(r =>
        {
            r.SetAnchors(anchor, anchor);
            r.Pivot = new Vector2(0.5f, 0.5f);
            r.AnchoredPosition = new Vector2(-CapHeight * 0.35f, -CapHeight * 0.35f) * (anchor * 2 - Vector2.One);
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
        _text = text.AddComponent<Label>(l =>
        {
            l.FontSize = CapFont;
            l.Color = Color.White;
            l.Alignment = TextAlignment.MiddleCenter;
            l.RaycastTarget = false;
        });
        _cap.SetActive(false);
    }
}
