namespace Korvane.Game;

/// <summary>The first scene: the persistent advert integration, which loads the intro after five seconds.</summary>
internal static class BootScene
{
    public static void Build(Scene scene)
    {
        var integration = new SceneObject("IntegrationManager");
        integration.AddComponent<AdIdsManager>();
        integration.AddComponent<IntegrationManager>();
    }
}
