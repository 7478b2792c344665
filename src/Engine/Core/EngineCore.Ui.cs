namespace Kerbside.Engine;

public sealed partial class EngineCore
{
    private UiSystem? _ui;

    /// <summary>The canvases of this engine, their draw lists and what the pointer lands on.</summary>
    public UiSystem Ui => _ui ??= new UiSystem(this);

    /// <summary>The UI object the current press went to and that still hears the drag and release, or null.</summary>
    public GameObject? UiPointerTarget => PointerRouter.Ui?.Target;
}
