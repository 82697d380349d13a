using System.Globalization;

namespace Korvane.Game;

/// <summary>
/// One daily mission: its flags say what it asks (build a hut, light a fire, gather the parts of a bow, find a
/// net, kill the wolves, live through a fever, or only that an update is needed). It shows its message, watches
/// the objective counters in the settings each frame and reports the mission complete to the mission HUD.
/// <para>The bow and net missions say what to do next once their parts are held, and complete
/// <see cref="FollowUpDelay"/> seconds later. The net is looked for every frame, so a net picked up during the
/// scene counts at once. A wolves mission without wolves never completes.</para>
/// </summary>
public sealed class DailyLevel : Component, IMissionObjective
{
    public const string BowMessage = "Ok Great now go to Your hut and craft the bow!!";
    public const string NetMessage = "Ok Great now go to Your hut and place the Net!!";

    /// <summary>Seconds from the bow or net message to the mission's completion.</summary>
    public const float FollowUpDelay = 4f;

    /// <summary>Below this distance from the foundation the fire's distance is logged.</summary>
    public const float FireNearFoundation = 10f;

    private static readonly ContextLocal<DailyLevel?> First = new();

    public Vector3 foundationTransform, FireTransform;

    /// <summary>What the mission asks of the player.</summary>
    public string messageForEachLevel = string.Empty;

    /// <summary>Wolves killed, compared with the level's wolves.</summary>
    public int WolfDeathCounter;

    /// <summary>Between the foundation and the fire.</summary>
    public float distance;

    public bool canCraftHut, canCreateFire, bowLevel, WolfsLevel, MalariaLevel, NetLevel;

    /// <summary>No behaviour.</summary>
    public bool ClothLevel;

    /// <summary>The mission only shows the update-required panel.</summary>
    public bool UpdateRequired;

    public int found, wall, roof, door, fire;

    public int currrentWoodBow, currentStringBow, currentNet;

    /// <summary>The outcome has been announced; nothing more is checked.</summary>
    public bool isPlayedOnce;

    /// <summary>The quest items, moved into the area the player enters.</summary>
    public SceneObject[] itemForEachLevel = [];

    public UiController? uiController;

    /// <summary>The running daily mission: the first one created, or the one that became active since.</summary>
    public static DailyLevel? instance => SceneObject.Exists(First.Value) ? First.Value : null;

    public string ObjectiveMessage => messageForEachLevel;

    protected override void OnCreated()
    {
        if (instance is null)
        {
            First.Value = this;
        }

        uiController = UiController.Instance;
    }

    protected override void OnDestroy()
    {
        if (First.Value == this)
        {
            First.Value = null;
        }
    }

    protected override void OnStart()
    {
        // Every mission of the scene exists from the start, hidden but one: the one shown is the one that runs.
        if (instance is not { } running || !running.sceneObject.ActiveInHierarchy)
        {
            First.Value = this;
        }

        uiController ??= UiController.Instance;
        if (!WolfsLevel)
        {
            Debug.Log("Wolf level false");
            Invoke(disableWolf, 2f);
        }

        Invoke(showMessageOnStart, 1.5f);
        currentStringBow = GameConfiguration.GetIntegerGameKeyValue(MissionKeys.BowString);
        currrentWoodBow = GameConfiguration.GetIntegerGameKeyValue(MissionKeys.BowWood);
        currentNet = GameConfiguration.GetIntegerGameKeyValue(MissionKeys.Net);
        isPlayedOnce = false;
        if (MalariaLevel && SceneObject.Exists(uiController))
        {
            uiController!.stopFade = false;
            uiController.fadeIn();
        }
    }

    protected override void OnUpdate()
    {
        CheckBuilding();
        CheckGathering();
    }

    public void showMessageOnStart()
    {
        if (SceneObject.Exists(uiController))
        {
            uiController!.ShowMessage(messageForEachLevel);
        }
    }

    public void disableWolf() => CustomLevelController.instance?.DisableWolfs();

    /// <summary>Keeps where the foundation and the fire are (the objects tagged "Foundation" and "Fire").</summary>
    public void FindTransformposition()
    {
        if (SceneObject.FindWithTag(MissionKeys.Foundation) is { } foundation)
        {
            foundationTransform = foundation.Transform.Position;
        }

        if (SceneObject.FindWithTag(MissionKeys.Fire) is { } burning)
        {
            FireTransform = burning.Transform.Position;
        }
    }

    public void CalculateDistanceOfFireAndFounddation() => distance = Vector3.Distance(foundationTransform, FireTransform);

    /// <summary>The hut and the fire, first match only.</summary>
    private void CheckBuilding()
    {
        if (isPlayedOnce)
        {
            return;
        }

        if (canCraftHut)
        {
            found = GameConfiguration.GetIntegerGameKeyValue(MissionKeys.Foundation);
            wall = GameConfiguration.GetIntegerGameKeyValue(MissionKeys.Wall);
            roof = GameConfiguration.GetIntegerGameKeyValue(MissionKeys.Roof);
            door = GameConfiguration.GetIntegerGameKeyValue(MissionKeys.Door);
            if (found >= 1 && wall >= 3 && door >= 1 && roof >= 1)
            {
                GameConfiguration.SetIntegerGameKeyValue(MissionKeys.Hut, 1);
                Complete();
                canCraftHut = false;
            }
        }
        else if (canCreateFire)
        {
            fire = GameConfiguration.GetIntegerGameKeyValue(MissionKeys.Fire);
            if (fire >= 1)
            {
                FindTransformposition();
                CalculateDistanceOfFireAndFounddation();
                if (distance < FireNearFoundation)
                {
                    Debug.Log("this is the distance value : " + distance.ToString(CultureInfo.InvariantCulture));
                }

                Complete();
                canCreateFire = false;
            }
        }
    }

    /// <summary>The bow parts, the net, the wolves and the update notice, first flag only.</summary>
    private void CheckGathering()
    {
        if (isPlayedOnce)
        {
            return;
        }

        if (bowLevel)
        {
            if (currentStringBow == 0 || currrentWoodBow == 0)
            {
                currentStringBow = GameConfiguration.GetIntegerGameKeyValue(MissionKeys.BowString);
                currrentWoodBow = GameConfiguration.GetIntegerGameKeyValue(MissionKeys.BowWood);
                return;
            }

            if (currentStringBow == 1 && currrentWoodBow == 1)
            {
                GameConfiguration.SetIntegerGameKeyValue(MissionKeys.Bow, 1);
                isPlayedOnce = true;
                ShowMessage(BowMessage);
                Invoke(CompleteLater, FollowUpDelay);
            }
        }
        else if (NetLevel)
        {
            currentNet = GameConfiguration.GetIntegerGameKeyValue(MissionKeys.Net);
            if (currentNet == 1)
            {
                isPlayedOnce = true;
                ShowMessage(NetMessage);
                Invoke(CompleteLater, FollowUpDelay);
            }
        }
        else if (WolfsLevel)
        {
            var wolves = CustomLevelController.instance?.Wolfs.Length ?? 0;
            if (wolves > 0 && WolfDeathCounter >= wolves)
            {
                Complete();
            }
        }
        else if (UpdateRequired)
        {
            isPlayedOnce = true;
            if (SceneObject.Exists(uiController) && SceneObject.Exists(uiController!.UpdatePanel))
            {
                uiController.UpdatePanel!.SetActive(true);
            }
        }
    }

    private void Complete()
    {
        isPlayedOnce = true;
        if (SceneObject.Exists(uiController))
        {
            uiController!.ShowMissionComplete();
        }
    }

    private void CompleteLater()
    {
        if (SceneObject.Exists(uiController))
        {
            uiController!.ShowMissionComplete();
        }
    }

    private void ShowMessage(string text)
    {
        if (SceneObject.Exists(uiController))
        {
            uiController!.ShowMessage(text);
        }
    }
}
