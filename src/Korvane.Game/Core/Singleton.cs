namespace Korvane.Game;

/// <summary>
/// Base of a component type that exists once per context. <see cref="Instance"/> finds or makes it; a second
/// one destroys its own object at creation. After the application quit, <see cref="Instance"/> is empty.
/// </summary>
public abstract class Singleton<T> : Component
    where T : Singleton<T>, new()
{
    private static readonly ContextLocal<T?> RegisteredInstance = new();
    private static readonly ContextLocal<bool> Quitting = new();

    public static bool applicationIsQuitting => Quitting.Value;

    public static T? Instance
    {
        get
        {
            if (Quitting.Value)
            {
                Debug.Log(typeof(T).FullName + " [Tervo.Singleton] is already destroyed. Returning null. Please check HasInstance first before accessing instance in destructor.");
                return null;
            }

            if (!SceneObject.Exists(RegisteredInstance.Value))
            {
                RegisteredInstance.Value = SceneObject.FindFirst<T>();
            }

            if (!SceneObject.Exists(RegisteredInstance.Value))
            {
                RegisteredInstance.Value = new SceneObject(typeof(T).Name).AddComponent<T>();
            }

            return RegisteredInstance.Value;
        }
    }

    /// <summary>True when no live instance is registered.</summary>
    public static bool IsDestroyed => !SceneObject.Exists(RegisteredInstance.Value);

    public static bool HasInstance => !IsDestroyed;

    protected override void OnCreated()
    {
        var registered = RegisteredInstance.Value;
        if (SceneObject.Exists(registered) && registered != this)
        {
            SceneObject.Destroy(sceneObject);
            return;
        }

        RegisteredInstance.Value = (T)this;
    }

    protected override void OnApplicationQuit()
    {
        RegisteredInstance.Value = null;
        Quitting.Value = true;
        Debug.Log(typeof(T).FullName + " [Tervo.Singleton] instance destroyed with the OnApplicationQuit event");
    }
}
