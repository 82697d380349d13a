namespace Korvane.Engine;

/// <summary>
/// The ears of the scene, usually on the main camera: placed sounds fade with distance from it and pan to
/// its sides. Without one the main camera hears. The statics set the whole context's sound.
/// </summary>
public sealed class AudioListener : Component
{
    /// <summary>The master volume of the current context, 0 to 1 (the settings page sets it).</summary>
    public static float volume
    {
        get => AudioSystem.Current.MasterVolume;
        set => AudioSystem.Current.MasterVolume = value;
    }

    /// <summary>Holds every source of the current context where it is while true.</summary>
    public static bool pause
    {
        get => AudioSystem.Current.Paused;
        set => AudioSystem.Current.Paused = value;
    }

    protected internal override void OnEnable() => AudioSystem.For(Context).Add(this);

    protected internal override void OnDisable() => AudioSystem.For(Context).Remove(this);

    protected internal override void OnDestroy() => AudioSystem.For(Context).Remove(this);
}
