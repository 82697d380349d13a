using System.Globalization;

namespace Korvane.Game;

/// <summary>
/// Builds players' characters on the host at spawn points and, on every peer, keeps track of the local
/// player's own character: its saved record loaded when it appears and saved every <see cref="SaveInterval"/>
/// while it lives, the "Lose" panel or an automatic respawn after death, and the spectator choice.
/// Lives on the manager object (the registry's <c>playerManager</c>).
/// </summary>
public sealed class PlayerManager : Component
{
    /// <summary>The name of the HUD page shown when the local player's character has died.</summary>
    public const string LosePanel = "Lose";

    /// <summary>The local player's own character.</summary>
    public CharacterSystem? PlayingCharacter;

    /// <summary>Seconds after death before an automatic respawn.</summary>
    public float AutoRespawnDelay = 3f;

    /// <summary>Respawn by itself instead of showing the "Lose" panel.</summary>
    public bool AutoRespawn;

    /// <summary>Kept and restored by <see cref="Reset"/>.</summary>
    public bool AskForRespawn = true;

    /// <summary>Seconds between two saves of the living character.</summary>
    public float SaveInterval = 5f;

    /// <summary>Load the character's data when found and save it every <see cref="SaveInterval"/>.</summary>
    public bool SavePlayer = true;

    /// <summary>Save on the host rather than here.</summary>
    public bool SaveToServer;

    /// <summary>
    /// The character templates by preset index (registered on every peer), used when no character manager is
    /// registered; with one, its presets' templates are used. <see cref="CharacterIndex"/> is the chosen one.
    /// </summary>
    public SceneObject[] CharacterTemplates = [];

    /// <summary>
    /// The preset the local player chose. With a character manager registered it is that manager's
    /// <see cref="CharacterManager.CharacterIndex"/>, so the chooser and a selected saved character set the one
    /// value the session spawns.
    /// </summary>
    public int CharacterIndex
    {
        get => SceneObject.Exists(Korvane.characterManager) ? Korvane.characterManager!.CharacterIndex : characterIndex;
        set
        {
            characterIndex = value;
            if (SceneObject.Exists(Korvane.characterManager))
            {
                Korvane.characterManager!.CharacterIndex = value;
            }
        }
    }

    /// <summary>The spectator camera the dead player watches through; found in the scene when absent.</summary>
    public SpectreCamera? Spectre;

    /// <summary>The in-game HUD whose "Lose" page shows after death (the HUD takes this role when it is part of the game).</summary>
    public PanelsManager? Hud;

    public float timeTemp;
    public bool savePlayerTemp;
    public bool autoRespawntmp;
    public bool askForRespawntmp;
    public bool spectreMode;
    public float timeAlivetmp;

    /// <summary>Seconds left until the automatic respawn, for display.</summary>
    public float respawnTimer;

    private int characterIndex;
    private float levelLoadedAt;
    private float nextSpectreSearch;
    private SceneManager? scenes;

    protected override void OnStart()
    {
        savePlayerTemp = SavePlayer;
        autoRespawntmp = AutoRespawn;
        askForRespawntmp = AskForRespawn;
        Spectre ??= SceneObject.FindFirst<SpectreCamera>();
    }

    protected override void OnEnable()
    {
        scenes = Context.Scenes;
        scenes.Loaded += OnSceneLoaded;
    }

    protected override void OnDisable()
    {
        if (scenes is not null)
        {
            scenes.Loaded -= OnSceneLoaded;
            scenes = null;
        }
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode) => levelLoadedAt = Time.time;

    protected override void OnUpdate()
    {
        if (SceneObject.Exists(Korvane.gameManager) && Korvane.gameManager!.IsPlaying)
        {
            OnPlaying();
        }
    }

    /// <summary>Each frame of a game: find, follow, and after death respawn or show "Lose".</summary>
    public void OnPlaying()
    {
        if (!SceneObject.Exists(PlayingCharacter))
        {
            findPlayerCharacter();
            if (!SceneObject.Exists(PlayingCharacter))
            {
                return;
            }
        }

        var character = PlayingCharacter!;
        TrackAliveOrDead(character);
        FollowWithSpectator(character);
    }

    private void TrackAliveOrDead(CharacterSystem character)
    {
        var now = Time.time;
        if (character.IsAlive)
        {
            if (SceneObject.Exists(Korvane.playerSave) && now >= timeTemp + SaveInterval)
            {
                timeTemp = now;
                if (SavePlayer)
                {
                    character.SaveCharacterData(SaveToServer);
                }
            }

            ClosePanel(LosePanel);
            timeAlivetmp = now;
            return;
        }

        if (!AutoRespawn)
        {
            if (!spectreMode && !IsPanelOpen(LosePanel))
            {
                OpenPanel(LosePanel);
            }

            return;
        }

        respawnTimer = timeAlivetmp + AutoRespawnDelay - now;
        if (now > timeAlivetmp + AutoRespawnDelay)
        {
            Respawn(-1);
            ClosePanel(LosePanel);
            timeAlivetmp = now;
            Debug.Log("Chaacter respawned (" + (now - levelLoadedAt).ToString(CultureInfo.InvariantCulture) + ")");
        }
    }

    /// <summary>
    /// The spectator camera stays off and keeps looking at the living character (which then hands it its dead
    /// body to follow); once the character is dead it takes over the view.
    /// </summary>
    private void FollowWithSpectator(CharacterSystem character)
    {
        if (!SceneObject.Exists(Spectre))
        {
            // A level without a spectator camera is searched again once a second, not every frame.
            if (Time.time < nextSpectreSearch)
            {
                return;
            }

            nextSpectreSearch = Time.time + 1f;
            Spectre = SceneObject.FindFirst<SpectreCamera>();
            if (Spectre is null)
            {
                return;
            }
        }

        if (character.IsAlive)
        {
            Spectre!.Active(false);
            Spectre.LookingAt(character.transform.Position);
            character.spectreThis = true;
        }
        else
        {
            Spectre!.Active(true);
        }
    }

    /// <summary>Brings the dead character back in its own team at a spawn point (-1 for any).</summary>
    public void Respawn(int spawner)
    {
        if (SceneObject.Exists(PlayingCharacter) && !PlayingCharacter!.IsAlive)
        {
            PlayingCharacter.ReSpawn(PlayingCharacter.Team, spawner);
        }
    }

    public void Respawn(byte team, int spawner)
    {
        if (SceneObject.Exists(PlayingCharacter) && !PlayingCharacter!.IsAlive)
        {
            PlayingCharacter.ReSpawn(team, spawner);
        }
    }

    /// <summary>The player chose to watch: no "Lose" panel after death.</summary>
    public void SpectreMode(bool enable)
    {
        spectreMode = enable;
        if (SceneObject.Exists(Spectre))
        {
            // Watching means flying about freely instead of looking at the own dead body.
            Spectre!.enabled = !enable;
            if (Spectre.GetComponent<FPSFlyCamera>() is { } fly)
            {
                fly.enabled = enable;
            }
        }

        ClosePanel(LosePanel);
    }

    /// <summary>Back to the settings the component started with (a game restarted or left).</summary>
    public void Reset()
    {
        spectreMode = false;
        SavePlayer = savePlayerTemp;
        AutoRespawn = autoRespawntmp;
        AskForRespawn = askForRespawntmp;
    }

    /// <summary>Takes the local player's own character from the loaded scenes (the last one found).</summary>
    public void findPlayerCharacter()
    {
        var before = PlayingCharacter;
        foreach (var character in SceneObject.FindAll<CharacterSystem>())
        {
            if (character.IsMine)
            {
                PlayingCharacter = character;
                spectreMode = false;
                if (SavePlayer)
                {
                    character.LoadCharacterData(SaveToServer);
                }
            }
        }

        // The host locks the pointer as it builds the character; a joining player's locks as theirs arrives.
        if (PlayingCharacter is not null && PlayingCharacter != before)
        {
            MouseLock.MouseLocked = true;
        }
    }

    /// <summary>The position of the spawn marker with that index, or of a random one when the index is out of range; the origin without markers.</summary>
    public Vector3 FindASpawnPoint(int spawner)
    {
        var spawners = SceneObject.FindAll<PlayerSpawner>();
        if (spawners.Length == 0)
        {
            return Vector3.Zero;
        }

        if (spawner < 0 || spawner >= spawners.Length)
        {
            spawner = GameRandom.Range(0, spawners.Length);
        }

        return spawners[spawner].transform.Position;
    }

    /// <summary>
    /// On the host: a new character from the chosen preset at a spawn point, carrying the player's identity;
    /// none when the preset index is out of range or the preset has no template.
    /// </summary>
    public SceneObject? InstantiatePlayer(int playerID, string userID, string userName, string characterKey, int characterIndex, byte team, int spawner)
    {
        var templates = SceneObject.Exists(Korvane.characterManager)
            ? [.. Korvane.characterManager!.CharacterPresets.Select(p => p?.CharacterTemplate)]
            : CharacterTemplates.Select(t => (SceneObject?)t).ToArray();
        if (characterIndex < 0 || characterIndex >= templates.Length || templates[characterIndex] is not { } template)
        {
            return null;
        }

        var player = SceneObject.Clone(template, FindASpawnPoint(spawner), Quaternion.Identity);
        if (player.GetComponent<CharacterSystem>() is { } character)
        {
            character.NetID = playerID;
            character.Team = team;
            character.CharacterKey = characterKey;
            character.UserName = userName;
            character.UserID = userID;
        }

        MouseLock.MouseLocked = true;
        return player;
    }

    private bool IsPanelOpen(string name) => SceneObject.Exists(Hud) && Hud!.IsPanelOpened(name);

    private void OpenPanel(string name)
    {
        if (SceneObject.Exists(Hud))
        {
            Hud!.OpenPanelByName(name);
        }
    }

    private void ClosePanel(string name)
    {
        if (IsPanelOpen(name))
        {
            Hud!.ClosePanelByName(name);
        }
    }
}
