namespace Korvane.Game;

/// <summary>
/// The base of interactive objects that react to a character standing near them (doors, storage boxes): the
/// character that used it stays its user until it walks farther than <see cref="DistanceLimit"/>.
/// </summary>
public class ObjectTrigger : Component
{
    /// <summary>Shown while the local player looks at the object.</summary>
    public string ActiveText = "Interactive";

    /// <summary>How far the user may walk before the object lets it go.</summary>
    public float DistanceLimit = 2f;

    /// <summary>Added to the user's position when measuring.</summary>
    public Vector3 Offset;

    /// <summary>The character that last used it, or none.</summary>
    public CharacterSystem? characterTemp;

    protected override void OnUpdate()
    {
        if (characterTemp is null)
        {
            return;
        }

        if (!SceneObject.Exists(characterTemp) || Vector3.Distance(transform.Position, characterTemp.transform.Position + Offset) > DistanceLimit)
        {
            OnExit();
        }
        else
        {
            OnStay();
        }
    }

    /// <summary>Each frame while the user stays near.</summary>
    public virtual void OnStay()
    {
    }

    /// <summary>The user walked away.</summary>
    public virtual void OnExit() => characterTemp = null;

    /// <summary>Receiver of "Pickup": the character uses the object.</summary>
    public virtual void Pickup(CharacterSystem character) => characterTemp = character;

    /// <summary>Receiver of "GetInfo": the object's text beside it.</summary>
    public virtual void GetInfo()
    {
        if (SceneObject.Exists(Korvane.Hud))
        {
            Korvane.Hud!.ShowInfo(ActiveText, transform.Position);
        }
    }
}
