namespace Korvane.Game;

/// <summary>
/// The ray tester every character carries. Its use rays turn looking and interacting into named messages for
/// what lies along a short ray: "GetInfo" (what am I looking at), "Pickup" with the character (the host's side of
/// taking or opening it) and "PickupLocal" (the interacting peer's own feedback). The attack rays join with the
/// weapons. A use ray ends at the level's solid geometry, so nothing is looked at or taken through a wall.
/// </summary>
public partial class FPSRayActive : Component
{
    /// <summary>Not used.</summary>
    public bool Sorting;

    /// <summary>Tags whose colliders rays pass through.</summary>
    public string[] IgnoreTag = ["Player"];

    /// <summary>Tags that stop a ray after it hits them.</summary>
    public string[] DestroyerTag = ["scene"];

    /// <summary>The layer of the level's solid geometry, which stops use rays.</summary>
    public const int BlockingLayer = 8;

    /// <summary>The holder, found at creation.</summary>
    public CharacterSystem? character;

    protected override void OnCreated() => character = GetComponent<CharacterSystem>();

    /// <summary>Every object along a use ray is told "GetInfo" (it shows its information).</summary>
    public void CheckingRay(Vector3 origin, Vector3 direction) => SendAlongUseRay(origin, direction, "GetInfo", null);

    /// <summary>On the host: every object along a use ray is told "Pickup" with the holder.</summary>
    public void ActiveRay(Vector3 origin, Vector3 direction) => SendAlongUseRay(origin, direction, "Pickup", character);

    /// <summary>On the interacting peer: every object along a use ray is told "PickupLocal".</summary>
    public void ActiveLocalRay(Vector3 origin, Vector3 direction) => SendAlongUseRay(origin, direction, "PickupLocal", null);

    /// <summary>The objects a use ray from <paramref name="origin"/> meets, nearest first, each once (the holder's own parts left out).</summary>
    public List<SceneObject> UseRayTargets(Vector3 origin, Vector3 direction)
    {
        var targets = new List<SceneObject>();
        var dir = MathUtil.NormalizeSafe(direction);
        if (dir == Vector3.Zero || !float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(origin.Z))
        {
            return targets;
        }

        var hits = Physics.RaycastAll(origin, dir, ItemRules.UseReach, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Collide);
        Array.Sort(hits, static (a, b) => a.distance.CompareTo(b.distance));
        var self = transform.Root;
        foreach (var hit in hits)
        {
            var o = hit.collider.sceneObject;
            if (o.Transform.Root == self || targets.Contains(o))
            {
                continue;
            }

            targets.Add(o);

            // Level geometry (walls, floors, the ground) ends a use ray: nothing is taken through a wall.
            if (o.Layer == BlockingLayer && !hit.collider.isTrigger)
            {
                break;
            }
        }

        return targets;
    }

    private void SendAlongUseRay(Vector3 origin, Vector3 direction, string message, object? argument)
    {
        foreach (var o in UseRayTargets(origin, direction))
        {
            if (o.IsAlive)
            {
                o.SendMessage(message, argument);
            }
        }
    }
}
