namespace Korvane.Game;

/// <summary>
/// Keeps the placed building pieces of a play scene in the settings store: the host rewrites the four lists of
/// <see cref="SceneSaveText"/> every <see cref="SaveInterval"/> seconds, and when the scene starts again it
/// places every saved piece back with its catalogue ID, unique ID and pose. With <see cref="ClearEveryplay"/>
/// each game starts with no saved pieces instead.
/// </summary>
public sealed class SceneSave : NetComponent
{
    /// <summary>Rewrite the save on its own.</summary>
    public bool AutoSave = true;

    /// <summary>Seconds between two writes.</summary>
    public float SaveInterval = 3f;

    /// <summary>Start every game with no saved pieces.</summary>
    public bool ClearEveryplay;

    /// <summary>Game time of the last write.</summary>
    public float timeTemp;

    private bool started;

    private static float Now => (float)EngineContext.Current.Time.Time;

    /// <summary>The name the keys start with: the active scene's.</summary>
    public static string SceneName => EngineContext.Current.Scenes.ActiveScene.Name;

    protected override void OnStart() => timeTemp = Now;

    protected override void OnStartClient() => LevelIsLoaded();

    protected override void OnUpdate()
    {
        if (IsServer && AutoSave && timeTemp + SaveInterval < Now)
        {
            SaveObjectPlacing();
            timeTemp = Now;
        }
    }

    /// <summary>The scene has started on this peer: clears the save or, on the host, places the saved pieces (once).</summary>
    public void LevelIsLoaded()
    {
        if (started)
        {
            return;
        }

        started = true;
        if (ClearEveryplay)
        {
            ClearObjectPlacing();
        }
        else
        {
            LoadObjectPlacing();
        }
    }

    /// <summary>On the host: writes every placed piece of the scene, replacing the previous lists, even when there is none.</summary>
    public void SaveObjectPlacing()
    {
        if (!IsServer)
        {
            return;
        }

        var pieces = SceneObject.FindAll<ObjectPlacing>()
            .Where(p => SceneObject.Exists(p))
            .Select(p => new PlacedPiece(p.ItemID, p.ItemUID, p.transform.Position, p.transform.Rotation));
        var (ids, uids, positions, rotations) = SceneSaveText.Write(pieces);
        var scene = SceneName;
        Prefs.SetString(scene + SceneSaveText.IdSuffix, ids);
        Prefs.SetString(scene + SceneSaveText.UidSuffix, uids);
        Prefs.SetString(scene + SceneSaveText.PositionSuffix, positions);
        Prefs.SetString(scene + SceneSaveText.RotationSuffix, rotations);
    }

    /// <summary>On the host with a catalogue: places every saved piece again.</summary>
    public void LoadObjectPlacing()
    {
        if (!IsServer || ItemManager.Find() is not { } catalogue)
        {
            return;
        }

        var scene = SceneName;
        var pieces = SceneSaveText.Read(
            Prefs.GetString(scene + SceneSaveText.IdSuffix),
            Prefs.GetString(scene + SceneSaveText.UidSuffix),
            Prefs.GetString(scene + SceneSaveText.PositionSuffix),
            Prefs.GetString(scene + SceneSaveText.RotationSuffix),
            problem => Context.Log.Warning($"Scene save of \"{scene}\": {problem} kept its default."));
        foreach (var piece in pieces)
        {
            if (catalogue.DirectPlacingObject(piece.ItemID, piece.ItemUID, piece.Position, piece.Rotation) is null)
            {
                Context.Log.Warning($"Scene save of \"{scene}\": \"{piece.ItemID}\" places no piece; skipped.");
            }
        }
    }

    /// <summary>Empties the saved IDs, positions and rotations of the scene (the unique IDs stay).</summary>
    public void ClearObjectPlacing()
    {
        var scene = SceneName;
        Prefs.SetString(scene + SceneSaveText.IdSuffix, string.Empty);
        Prefs.SetString(scene + SceneSaveText.PositionSuffix, string.Empty);
        Prefs.SetString(scene + SceneSaveText.RotationSuffix, string.Empty);
    }
}
