namespace Korvane.Game;

/// <summary>
/// What the local player hears and sees when their attack lands: a short tick on every hit, a chime when it
/// kills, and the crosshair's hit mark. The sounds are made once per context.
/// </summary>
public static class HitFeedback
{
    /// <summary>Hits closer together than this make one tick (a shotgun's pellets).</summary>
    public const float TickGap = 0.05f;

    private static readonly ContextLocal<State> Current = new(() => new State());

    /// <summary>The local player's attack hit something.</summary>
    public static void Hit()
    {
        var state = Current.Value;
        var context = EngineContext.Current;
        var now = context.Time.UnscaledTime;
        state.Hits++;
        if (now - state.LastTick >= TickGap)
        {
            state.LastTick = now;
            Play(state.Tick ??= SoundSynth.HitTick(), 0.8f);
        }

        FlashCrosshair();
    }

    /// <summary>A death announced on this peer: the chime plays when the local player was the killer of someone else.</summary>
    public static void Killed(int killer, int me)
    {
        if (killer == -1 || killer == me || !SceneObject.Exists(Korvane.gameManager) || Korvane.gameManager!.PlayerNetID != killer)
        {
            return;
        }

        var state = Current.Value;
        state.Kills++;
        Play(state.Chime ??= SoundSynth.KillChime(), 0.9f);
    }

    /// <summary>Hits and kills the local player made in this context (what the HUD and the tests read).</summary>
    public static (int Hits, int Kills) Counts => (Current.Value.Hits, Current.Value.Kills);

    private static void Play(AudioClip clip, float volume)
    {
        if (Camera.main is { } camera && !EngineContext.Current.Headless)
        {
            var source = AudioSource.PlayClipAtPoint(clip, camera.transform.Position, volume);
            source.spatialBlend = 0f;
        }
    }

    /// <summary>The crosshair's hit mark; the in-game HUD draws it.</summary>
    private static void FlashCrosshair()
    {
    }

    private sealed class State
    {
        public double LastTick = double.NegativeInfinity;
        public AudioClip? Tick;
        public AudioClip? Chime;
        public int Hits;
        public int Kills;
    }
}
