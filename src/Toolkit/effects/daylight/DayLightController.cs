using Kerbside.Engine;

namespace com.brindlecove.Gameplay;

/// <summary>
/// Lights a view by the time of day: it puts its <see cref="DayLight"/> on <see cref="viewCamera"/> (the sun and the
/// ambient the camera is drawn in, the sky's gradient as the camera's background) and changes it at once
/// (<see cref="SetAtOnce"/>, <see cref="ShowPosition"/>) or over <see cref="transitionSeconds"/>
/// (<see cref="TransitionTo"/>, easing in and out of each end). <see cref="LightChanged"/> follows every change and
/// <see cref="LampsSwitched"/> fires when the glow crosses <see cref="DayLight.LampsOnFrom"/>, so a scene can switch
/// its lamps on. The transition is an engine tween tied to this object: it runs on game time, and a host that rests
/// while nothing moves keeps drawing while it runs.
/// </summary>
public sealed class DayLightController : Component
{
    /// <summary>The camera lit by the time of day (designer-set; a camera on this object when none).</summary>
    public Kerbside.Engine.Camera? viewCamera;

    /// <summary>How long a change of setting takes, in seconds.</summary>
    public float transitionSeconds = 3f;

    /// <summary>The setting shown before any other is asked for.</summary>
    public TimeOfDay startSetting = TimeOfDay.AFTERNOON;

    private DayLight m_From;
    private DayLight m_To;
    private float m_Progress;
    private Tween m_Transition;
    private bool m_LampsOn;

    /// <summary>After every change of the light.</summary>
    public event Action<DayLight>? LightChanged;

    /// <summary>When the lamps go on (true) or off (false).</summary>
    public event Action<bool>? LampsSwitched;

    /// <summary>The light shown now.</summary>
    public DayLight Current { get; private set; }

    /// <summary>The setting shown, or being changed to.</summary>
    public TimeOfDay Setting { get; private set; }

    public bool IsChanging => m_Transition.IsActive;
    public bool LampsOn => m_LampsOn;

    protected override void Awake()
    {
        viewCamera ??= GetComponent<Kerbside.Engine.Camera>();
        Setting = startSetting;
        m_To = DayLight.Of(startSetting);
        m_LampsOn = m_To.LampsOn;
        Show(m_To);
    }

    /// <summary>Shows <paramref name="t_TimeOfDay"/> now, stopping a change under way.</summary>
    public void SetAtOnce(TimeOfDay t_TimeOfDay)
    {
        m_Transition.Kill();
        Setting = t_TimeOfDay;
        m_To = DayLight.Of(t_TimeOfDay);
        Show(m_To);
    }

    /// <summary>
    /// Changes from the light shown now to <paramref name="t_TimeOfDay"/>'s over <see cref="transitionSeconds"/>. Asked
    /// for the setting already shown or on its way, it changes nothing; asked during another change, the new one starts
    /// from wherever the light has got to.
    /// </summary>
    public void TransitionTo(TimeOfDay t_TimeOfDay)
    {
        // After ShowPosition the setting is only the nearest one, and its own light may not be what is shown.
        if (t_TimeOfDay == Setting && (m_Transition.IsActive || Current == DayLight.Of(t_TimeOfDay))) return;
        m_Transition.Kill();
        Setting = t_TimeOfDay;
        m_From = Current;
        m_To = DayLight.Of(t_TimeOfDay);
        if (transitionSeconds <= 0f)
        {
            Show(m_To);
            return;
        }
        m_Progress = 0f;
        m_Transition = Engine.Tweens.To(this, static o => ((DayLightController)o).m_Progress,
                static (o, v) => ((DayLightController)o).Step(v), 1f, transitionSeconds)
            .SetEase(Ease.Linear)
            .SetTarget(GameObject);
    }

    /// <summary>Shows the light at a point of the day (0 the morning … 4 the evening), stopping a change under way; the
    /// setting becomes the nearest one.</summary>
    public void ShowPosition(float position)
    {
        var light = DayLight.AtPosition(position);
        m_Transition.Kill();
        Setting = (TimeOfDay)System.Math.Clamp((int)MathF.Round(position), 0, DayLight.SettingCount - 1);
        m_To = light;
        Show(light);
    }

    // The tween runs at an even pace; the light eases in and out of each setting (a smoothstep).
    private void Step(float progress)
    {
        m_Progress = progress;
        Show(DayLight.Lerp(m_From, m_To, progress * progress * (3f - 2f * progress)));
    }

    private void Show(in DayLight light)
    {
        Current = light;
        if (viewCamera is not null)
        {
            viewCamera.Light = light.ToSceneLight();
            viewCamera.BackgroundTop = light.SkyTop;
            viewCamera.BackgroundBottom = light.SkyHorizon;
        }
        LightChanged?.Invoke(light);
        if (light.LampsOn != m_LampsOn)
        {
            m_LampsOn = light.LampsOn;
            LampsSwitched?.Invoke(m_LampsOn);
        }
    }
}
