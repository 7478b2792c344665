using Kerbside.Engine;

/// <summary>
/// A row of options of the toolkit gallery of which one is chosen (a segmented switch): clicking an option chooses it,
/// paints it in the accent colour and tells <see cref="changed"/> its index.
/// </summary>
public sealed class ToolkitChoice : Component
{
    public List<Button> options = new();
    public Action<int>? changed;
    public int chosen;

    private readonly List<Action> m_Listeners = new();

    public int Chosen => chosen;

    protected override void Awake()
    {
        for (var i = 0; i < options.Count; i++)
        {
            var index = i;
            m_Listeners.Add(() => Choose(index));
        }
        Show();
    }

    protected override void OnEnable()
    {
        for (var i = 0; i < options.Count; i++) options[i].OnClick.AddListener(m_Listeners[i]);
    }

    protected override void OnDisable()
    {
        for (var i = 0; i < options.Count; i++) options[i].OnClick.RemoveListener(m_Listeners[i]);
    }

    public void Choose(int index)
    {
        if (index < 0 || index >= options.Count) return;
        chosen = index;
        Show();
        changed?.Invoke(index);
    }

    private void Show()
    {
        for (var i = 0; i < options.Count; i++)
        {
            if (options[i].GetComponent<Image>() is { } image) image.Color = i == chosen ? ToolkitUi.Accent : ToolkitUi.Track;
            if (options[i].GameObject.Transform.ChildCount > 0 &&
                options[i].GameObject.Transform.GetChild(0).GameObject.GetComponent<Label>() is { } label)
                label.Color = i == chosen ? Color.White : ToolkitUi.Ink;
        }
    }
}
