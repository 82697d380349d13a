namespace Korvane.Game;

/// <summary>
/// A placeholder that puts a local clone of <see cref="Item"/> in its place at first activation, hands the clone
/// its item ID and unique ID ("SetItemID", "SetItemUID") and removes itself.
/// </summary>
public sealed class ObjectSpawn : Component
{
    public string ItemID = string.Empty;

    public string ItemUID = string.Empty;

    /// <summary>What to put in the placeholder's place.</summary>
    public SceneObject? Item;

    protected override void OnStart()
    {
        if (Item is not null)
        {
            var clone = SceneObject.Clone(Item, transform.Position, transform.Rotation);
            clone.SendMessage("SetItemID", ItemID);
            clone.SendMessage("SetItemUID", ItemUID);
        }

        SceneObject.Destroy(sceneObject);
    }

    public void SetItemID(string id) => ItemID = id ?? string.Empty;

    public void SetItemUID(string uid) => ItemUID = uid ?? string.Empty;

    /// <summary>Gives the placeholder a new unique ID.</summary>
    public void GenItemUID() => ItemUID = UniqueId.GetUniqueID();
}
