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

    private int m_Shown = -1;

    /// <summary>Builds the banner under <paramref name="canvas"/>, its top <paramref name="fromTop"/> units below the
    /// screen's top, hidden until saving fails.</summary>
    public static SaveNotice Build(GameObject canvas, float fromTop)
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
        });
    }

    // Right as the screen shows, not a frame later.
    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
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
}
