namespace com.brindlecove.UI;

/// <summary>The scene-load component under its name in the studio's UI namespace.</summary>
public sealed class UISceneLoadController : SceneLoadComponent;
