using Kerbside.Engine;

/// <summary>
/// The info card: a picture of what is on show, its name and a line about it, a meter that fills towards the
/// exhibit's value, a radial counter of the place in the row, and the "Next" button.
/// </summary>
public sealed class GalleryPanel : Component
{
    public Label? TitleLabel { get; set; }
    public Label? DetailLabel { get; set; }
    public Label? MeterLabel { get; set; }
    public Label? MeterValueLabel { get; set; }
    public Label? CounterLabel { get; set; }
    public Image? MeterFill { get; set; }
    public Image? CounterFill { get; set; }
    public Image? Picture { get; set; }
    public Button? NextButton { get; set; }

    /// <summary>Smallest side of the exhibit's picture in pixels; it is taken at the size the card shows it, if larger.</summary>
    public int MinPictureSize { get; set; } = 96;

    /// <summary>Share of the bar the fill covers per second while it catches up.</summary>
    public float FillRate { get; set; } = 1.6f;

    private float _meterTarget = 1f;
    private float _counterTarget = 1f;

    public void Show(GalleryExhibit exhibit, int index, int count, GameObject? model = null)
    {
        ArgumentNullException.ThrowIfNull(exhibit);
        // A picture of the model, taken by the renderer where there is one (none headless).
        if (Picture is not null)
        {
            var sprite = model is null ? null : Engine.RenderModelToTexture(model, PictureSize(Picture));
            Picture.Sprite = sprite;
            Picture.GameObject.SetActive(sprite is not null);
        }
        if (TitleLabel is not null) TitleLabel.Text = exhibit.Title;
        if (DetailLabel is not null) DetailLabel.Text = exhibit.Detail;
        if (MeterLabel is not null) MeterLabel.Text = exhibit.MeterName;
        if (MeterValueLabel is not null) MeterValueLabel.Text = $"{MathF.Round(exhibit.MeterValue * 100f)}%";
        if (CounterLabel is not null) CounterLabel.Text = $"{index + 1}/{count}";
        if (MeterFill is not null)
        {
            _meterTarget = exhibit.MeterValue;
            MeterFill.Color = exhibit.MeterValue >= 0.6f ? GalleryUi.Good : GalleryUi.Poor;
        }
        _counterTarget = count > 0 ? (index + 1f) / count : 0f;
    }

    protected override void Update()
    {
        var step = FillRate * Engine.Time.DeltaTime;
        if (MeterFill is not null) MeterFill.FillAmount = Approach(MeterFill.FillAmount, _meterTarget, step);
        if (CounterFill is not null) CounterFill.FillAmount = Approach(CounterFill.FillAmount, _counterTarget, step);
    }

    // As many pixels as the picture covers on the screen, so it is sharp at any window size.
    private int PictureSize(Image picture)
    {
        var rect = picture.GetComponent<RectTransform>()?.ScreenRect;
        var side = rect is { } r ? (int)MathF.Ceiling(MathF.Max(r.Width, r.Height)) : 0;
        return Math.Clamp(side, MinPictureSize, 512);
    }

    private static float Approach(float from, float to, float step) =>
        from < to ? MathF.Min(from + step, to) : MathF.Max(from - step, to);
}
