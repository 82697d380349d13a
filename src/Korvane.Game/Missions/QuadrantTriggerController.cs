namespace Korvane.Game;

/// <summary>
/// One area of the map: when the player walks in, the running mission's quest items are put at this area's
/// places and the other areas are hidden; when the player walks out, every area shows again.
/// </summary>
public sealed class QuadrantTriggerController : Component
{
    public const string PlayerTag = "Player";

    private static readonly ContextLocal<QuadrantTriggerController?> Live = new();

    /// <summary>Entry j is where quest item j of the running mission goes.</summary>
    public Vector3[] itemsSpawnPos = [];

    /// <summary>The last one created.</summary>
    public static QuadrantTriggerController? instance => SceneObject.Exists(Live.Value) ? Live.Value : null;

    protected override void OnCreated() => Live.Value = this;

    protected override void OnDestroy()
    {
        if (Live.Value == this)
        {
            Live.Value = null;
        }
    }

    protected override void OnTriggerEnter(Collider other) => Entered(other);

    protected override void OnTriggerExit(Collider other) => Exited(other);

    /// <summary>A collider came into the area: for the player, the quest items come here and the other areas hide.</summary>
    public void Entered(Collider other)
    {
        if (!HumanPlayers.IsLocal(other.sceneObject) || Quadrantsmanager.instance is not { } areas)
        {
            return;
        }

        Debug.Log("Entered in this Quadrant : " + sceneObject.Name);
        areas.AllQuadrantsActive(true);
        foreach (var area in areas.quadrants)
        {
            if (!SceneObject.Exists(area))
            {
                continue;
            }

            if (area == sceneObject)
            {
                MoveItemsHere();
            }
            else
            {
                area.SetActive(false);
            }
        }
    }

    /// <summary>A collider left the area: for the player, every area shows again.</summary>
    public void Exited(Collider other)
    {
        Debug.Log("Exited in this Quadrant : " + sceneObject.Name);
        if (HumanPlayers.IsLocal(other.sceneObject))
        {
            Quadrantsmanager.instance?.AllQuadrantsActive(true);
        }
    }

    private void MoveItemsHere()
    {
        if (DailyLevel.instance is not { } mission)
        {
            return;
        }

        var items = mission.itemForEachLevel;
        for (var j = 0; j < items.Length && j < itemsSpawnPos.Length; j++)
        {
            if (SceneObject.Exists(items[j]))
            {
                items[j].Transform.Position = itemsSpawnPos[j];
                Debug.Log("THis items Position CHanged : " + items[j].Name);
            }
        }
    }
}
