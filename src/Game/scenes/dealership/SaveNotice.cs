using System.Numerics;
using Kerbside.Engine;
using static UiKit;

/// <summary>
/// A banner that tells the player, while it lasts, that progress is not being saved and why (a full disk, a folder
/// that cannot be written); it goes as soon as a save succeeds. The front and the workshop each show one. It follows
/// the engine's <see cref="SaveStatus"/>, looking at its version once a frame.
/// </summary>
public sealed class SaveNotice : Component
{
    public GameObject? banner;
    public Label? text;

    /// <summary>A panel the banner must not cover while it shows (the front's start panel with its title); it counts as
    /// gone once it is switched off or shrunk away, as the start panel leaves.</summary>
    public GameObject? avoid;

    private float m_FromTop;
    private float m_FromTopAvoiding;
    private int m_Shown = -1;
    private bool? m_Avoiding;

    /// <summary>Builds the banner under <paramref name="canvas"/>, its top <paramref name="fromTop"/> units below the
    /// screen's top, hidden until saving fails; while <paramref name="avoid"/> shows, the banner's top is
    /// <paramref name="fromTopAvoiding"/> units down instead.</summary>
    public static SaveNotice Build(GameObject canvas, float fromTop, GameObject? avoid = null, float fromTopAvoiding = 0)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        GameObject banner = Node(canvas, "SaveNotice", Top, new Vector2(0, -fromTop), new Vector2(1000, 130), Top);
        Panel(banner, Red, 30, shadow: true);
        Label text = Text(banner, "Text", "", Centre, Vector2.Zero, new Vector2(940, 120), 36, Color.White);
        text.WordWrap = true;
        banner.SetActive(false);
        return canvas.AddComponent<SaveNotice>(n =>
        {
            n.banner = banner;
            n.text = text;
            n.avoid = avoid;
            n.m_FromTop = fromTop;
            n.m_FromTopAvoiding = fromTopAvoiding;
        });
    }

    // Right as the screen shows, not a frame later.
    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        Place();
        SaveStatus saving = Engine.Saving;
        if (saving.Version == m_Shown)
        {
            return;
        }
        m_Shown = saving.Version;
        if (text is not null)
        {
            text.Text = saving.Problem ?? "";
        }
        banner?.SetActive(saving.IsFailing);
    }

    private void Place()
    {
        bool avoiding = avoid is not null && avoid.ActiveInHierarchy && avoid.Transform.LocalScale.Y > 0.5f;
        if (avoiding == m_Avoiding || banner?.GetComponent<RectTransform>() is not { } rect)
        {
            return;
        }
        m_Avoiding = avoiding;
        rect.AnchoredPosition = new Vector2(0, -(avoiding ? m_FromTopAvoiding : m_FromTop));
    }
}
