namespace Korvane.Game;

/// <summary>The items scene with the inventory set out for a look: the full bag, the details of an item, a drag.</summary>
internal static class InventoryStageScene
{
    public const string Name = "inventory", DetailsName = "inventory-details", DragName = "inventory-drag";

    public static void Build(Scene scene) => Make(scene, InventoryStage.Stage.Bag);

    public static void BuildDetails(Scene scene) => Make(scene, InventoryStage.Stage.Details);

    public static void BuildDrag(Scene scene) => Make(scene, InventoryStage.Stage.Drag);

    private static void Make(Scene scene, InventoryStage.Stage stage)
    {
        ItemsScene.Build(scene);
        new SceneObject("InventoryStage").AddComponent<InventoryStage>().Show = stage;
    }
}
