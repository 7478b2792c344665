using Kerbside.Engine;

/// <summary>Helpers for the managers that keep one instance and outlive scene loads.</summary>
internal static class SceneSingletons
{
    /// <summary>
    /// Moves the component's object into the scene that is never unloaded. Only root objects can go; a manager
    /// placed under a parent stays where it is, with a warning, instead of failing its creation.
    /// </summary>
    public static void SurviveSceneLoads(Component manager)
    {
        if (manager.Transform.Parent is null)
        {
            manager.GameObject.DontDestroyOnLoad();
        }
        else
        {
            manager.Engine.Log.Warning(
                $"{manager.GetType().Name} on '{manager.Name}' is not on a root object and will not survive scene loads");
        }
    }
}
