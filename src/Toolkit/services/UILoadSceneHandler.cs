/// <summary>The scene-load component under its global name.</summary>
public sealed class UILoadSceneHandler : SceneLoadComponent;
