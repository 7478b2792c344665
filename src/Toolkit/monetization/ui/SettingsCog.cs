using System.Numerics;
using com.brindlecove.GameplayService;
using Kerbside.Engine;

namespace com.brindlecove.UI;

/// <summary>Where the cog goes and what it switches.</summary>
public sealed class SettingsCogOptions
{
    /// <summary>Anchor in the parent (also the cog's pivot); the top left corner by default.</summary>
    public Vector2 Anchor { get; init; } = new(0, 1);

    /// <summary>Offset from the anchor, reference units.</summary>
    public Vector2 Position { get; init; } = new(40, -40);

    /// <summary>Side of the cog button; the sub-buttons are as tall.</summary>
    public float Size { get; init; } = 120;

    /// <summary>Fold the sub-buttons out downwards (else upwards).</summary>
    public bool FoldDown { get; init; } = true;

    /// <summary>Offer the haptic-feedback switch as the third sub-button.</summary>
    public bool Haptics { get; init; } = true;

    /// <summary>Mute the engine while sound effects are off (for a game whose sounds do not go through the audio
    /// manager).</summary>
    public bool MuteEngineWithSoundFX { get; init; }
}

/// <summary>What <see cref="SettingsCog.Build"/> made.</summary>
public sealed record SettingsCogObjects(
    UISettingsController Controller,
    Button Cog,
    UISettingSwitch Music,
    UISettingSwitch SoundFX,
    UISettingSwitch? Haptics,
    AudioManager Audio);

/// <summary>
/// The settings cog as one widget: a round cog button that folds out the music, sound-effect and haptic switches
/// (persisted under the audio manager's and the haptic controller's keys). One call adds it to any UI parent; it makes
/// the audio manager and the haptic controller when the scene has none.
/// </summary>
public static class SettingsCog
{
    public static readonly Color Face = new(0.12f, 0.16f, 0.24f, 0.92f);

    public static SettingsCogObjects Build(GameObject parent, SettingsCogOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        options ??= new SettingsCogOptions();
        var engine = parent.Engine;
        using (engine.BeginConstruction())
        {
            var audio = AudioManager.Instance ?? new GameObject(nameof(AudioManager), engine).AddComponent<AudioManager>();
            HapticFeedbackController? haptics = null;
            if (options.Haptics)
                haptics = HapticFeedbackController.Instance
                          ?? new GameObject(nameof(HapticFeedbackController), engine).AddComponent<HapticFeedbackController>();

            var size = options.Size;
            var root = parent.CreateChild("SettingsCog");
            root.Layer = parent.Layer;
            root.AddComponent<RectTransform>(r =>
            {
                r.SetAnchors(options.Anchor, options.Anchor);
                r.Pivot = options.Anchor;
                r.AnchoredPosition = options.Position;
                r.SizeDelta = new Vector2(size, size);
            });

            var cogObject = Element(root, "Cog", Vector2.Zero, new Vector2(size, size));
            cogObject.AddComponent<Image>(i =>
            {
                i.Color = Face;
                i.CornerRadius = size / 2;
                i.Shadow = true;
            });
            var cog = cogObject.AddComponent<Button>();
            var cogAnimator = cogObject.AddComponent<Animator>(a => a.Controller = UiPanelAnimations.StartingShown);
            Element(cogObject, "Icon", Vector2.Zero, new Vector2(size * 0.7f, size * 0.7f)).AddComponent<Image>(i =>
            {
                i.Sprite = CogPicture.Value;
                i.RaycastTarget = false;
            });

            var step = (size + 16) * (options.FoldDown ? -1 : 1);
            // The switches line up with the cog's outer edge and grow towards the parent's middle.
            var side = options.Anchor.X > 0.5f ? -1 : 1;
            var music = Switch(root, "Music", 1, step, side, size, () => audio.IsMusicEnabled(), on =>
            {
                if (on) audio.EnableMusic();
                else audio.DisableMusic();
            });
            var sound = Switch(root, "Sound", 2, step, side, size, () => audio.IsSoundFXEnabled(), on =>
            {
                if (on) audio.EnableSoundFX();
                else audio.DisableSoundFX();
            });
            UISettingSwitch? haptic = null;
            if (haptics is not null)
                haptic = Switch(root, "Haptics", 3, step, side, size, () => haptics.IsHapticFeedbackEnabled(), on =>
                {
                    if (on) haptics.EnableHapticFeedback();
                    else haptics.DisableHapticFeedback();
                });

            var controller = root.AddComponent<UISettingsController>(c =>
            {
                c.settingButtonReference = cog;
                c.animatorReference = cogAnimator;
                c.animatorReferenceForMusicFX = music.animator;
                c.animatorReferenceForSoundFX = sound.animator;
                c.animatorReferenceForHapticFeedback = haptic?.animator;
            });
            if (options.MuteEngineWithSoundFX) root.AddComponent<UIEngineSoundFollower>();
            return new SettingsCogObjects(controller, cog, music, sound, haptic, audio);
        }
    }

    private static UISettingSwitch Switch(GameObject root, string title, int index, float step, int side, float size,
        Func<bool> read, Action<bool> write)
    {
        var width = size * 2.6f;
        var o = Element(root, title + "Switch", new Vector2(side * (width - size) / 2, step * index), new Vector2(width, size));
        var face = o.AddComponent<Image>(i =>
        {
            i.CornerRadius = size / 2;
            i.Shadow = true;
        });
        var button = o.AddComponent<Button>();
        var animator = o.AddComponent<Animator>(a => a.Controller = UiPanelAnimations.StartingHidden);
        var caption = Element(o, "Caption", Vector2.Zero, new Vector2(width - 20, size)).AddComponent<Label>(l =>
        {
            l.FontSize = size * 0.36f;
            l.Color = Color.White;
            l.OutlineWidth = 2;
            l.OutlineColor = new Color(0, 0, 0, 0.4f);
        });
        return o.AddComponent<UISettingSwitch>(s =>
        {
            s.button = button;
            s.animator = animator;
            s.face = face;
            s.caption = caption;
            s.title = title;
            s.read = read;
            s.write = write;
        });
    }

    private static GameObject Element(GameObject parent, string name, Vector2 position, Vector2 size)
    {
        var o = parent.CreateChild(name);
        o.Layer = parent.Layer;
        o.AddComponent<RectTransform>(r =>
        {
            r.AnchoredPosition = position;
            r.SizeDelta = size;
        });
        return o;
    }

    // A white cog on a clear ground: a ring with eight teeth and a hole.
    private static readonly Lazy<Sprite> CogPicture = new(() => Sprite.FromFunction("SettingsCog", 64, 64, (x, y) =>
    {
        var dx = x - 31.5f;
        var dy = y - 31.5f;
        var r = MathF.Sqrt(dx * dx + dy * dy);
        var angle = MathF.Atan2(dy, dx);
        var tooth = MathF.Cos(angle * 8) > 0.3f;
        var outer = tooth ? 30f : 24f;
        var inside = r <= outer && r >= 10f;
        var edge = System.Math.Clamp(outer - r + 0.5f, 0f, 1f) * System.Math.Clamp(r - 10f + 0.5f, 0f, 1f);
        return inside || edge > 0 ? Color.White.WithAlpha(System.Math.Max(edge, inside ? 1 : 0)) : Color.Clear;
    }));
}
