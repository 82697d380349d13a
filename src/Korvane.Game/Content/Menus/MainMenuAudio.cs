namespace Korvane.Game;

/// <summary>
/// The sounds that outlive the main menu: the button click (the object tagged "ButtonClick") and the
/// background music with its scene switch. Made once; the menu finds them again when it comes back.
/// </summary>
internal static class MainMenuAudio
{
    private const int Rate = 22050;

    private static readonly Lazy<AudioClip> Click = new(SoundSynth.UiClick);
    private static readonly Lazy<AudioClip> MenuTheme = new(() => Pad("menu-theme", [[57, 60, 64, 69], [53, 57, 60, 65], [48, 52, 55, 60], [55, 59, 62, 67]], 4.5f));
    private static readonly Lazy<AudioClip> FieldTheme = new(() => Pad("field-theme", [[50, 57, 62, 65], [46, 53, 58, 62]], 6f));

    public static void Ensure()
    {
        if (SceneObject.FindWithTag(GameConfiguration.ButtonClickTag) is null)
        {
            var click = new SceneObject("ButtonClick") { Tag = GameConfiguration.ButtonClickTag };
            click.MarkPersistent();
            var source = click.AddComponent<AudioSource>();
            source.playOnAwake = false;
            source.clip = Click.Value;
            source.volume = 0.5f;
        }

        if (SceneObject.FindFirst<CustomSoundManager>() is null)
        {
            var music = new SceneObject("Music");
            music.MarkPersistent();
            var source = music.AddComponent<AudioSource>();
            source.loop = true;
            source.playOnAwake = true;
            source.volume = 0.35f;
            source.mute = !GameSettings.Music;
            var manager = music.AddComponent<CustomSoundManager>();
            manager.auidoSource = source;
            manager.MainMenuBgSound = MenuTheme.Value;
            manager.GameplayBgSound = FieldTheme.Value;
        }
    }

    /// <summary>
    /// A slow loop of soft chords (MIDI note numbers), each held for some seconds and crossfaded into the next,
    /// with a faint shimmer an octave up; the end runs into the start.
    /// </summary>
    private static AudioClip Pad(string name, int[][] chords, float secondsEach)
    {
        var each = (int)(secondsEach * Rate);
        var samples = new float[each * chords.Length];
        var fade = Rate * 1.2f;
        for (var c = 0; c < chords.Length; c++)
        {
            var start = c * each;
            foreach (var note in chords[c])
            {
                var f = 440f * MathF.Pow(2f, (note - 69) / 12f);
                var detune = f * 1.003f;
                var span = each + (int)fade;
                for (var i = 0; i < span; i++)
                {
                    var t = i / (float)Rate;
                    var attack = Math.Min(1f, i / fade);
                    var release = Math.Min(1f, (span - i) / fade);
                    var env = attack * release;
                    var v = (MathF.Sin(MathF.Tau * f * t) + (0.6f * MathF.Sin(MathF.Tau * detune * t)) + (0.12f * MathF.Sin(MathF.Tau * 2 * f * t) * (0.5f + (0.5f * MathF.Sin(t * 0.9f))))) * env;
                    samples[(start + i) % samples.Length] += v * 0.06f;
                }
            }
        }

        return new AudioClip(name, samples, Rate);
    }
}
