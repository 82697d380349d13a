namespace Korvane.Game;

/// <summary>
/// Chooses how the local player sees their character: through the eyes (the body hidden), over the shoulder,
/// or from the free orbit camera. It keeps the head rig at the stance's eye height (easing to it when the
/// stance changes) and switches its view camera on; through the eyes the character's own forearms show instead
/// of its body. On other players' characters the rig, the arms and the free camera stay off and the body shows.
/// </summary>
public sealed class PlayerView : Component
{
    /// <summary>Speed of the eye-height ease after a stance change (fraction of the gap per second).</summary>
    public const float EyeHeightEase = 10f;

    /// <summary>The head rig, found in the children at creation.</summary>
    public FPSCamera? FPSCamera;

    /// <summary>The orbit camera template cloned for the free view.</summary>
    public SceneObject? FreeCamera;

    /// <summary>Parts of the body model shown only outside first person.</summary>
    public SceneObject[] PlayerObjects = [];

    /// <summary>The character's own forearms and hands, shown only through the local player's eyes.</summary>
    public SceneObject? FirstPersonArms;

    /// <summary>The cloned orbit camera.</summary>
    public SceneObject? freeCamera;

    public float OrbitDistance = 10f;

    public PlayerViewType View = PlayerViewType.FirstVeiw;

    /// <summary>Found at creation.</summary>
    public CharacterSystem? character;

    private CharacterMotor? motor;
    private bool placed;

    /// <summary>The orbit camera of the free view, when there is one.</summary>
    public OrbitCamera? FreeOrbit => SceneObject.Exists(freeCamera) ? freeCamera!.GetComponent<OrbitCamera>() : null;

    private bool IsLocal => character is { IsMine: true };

    protected override void OnCreated()
    {
        FPSCamera ??= sceneObject.GetComponentInChildren<FPSCamera>(true);
        character ??= GetComponent<CharacterSystem>();
        motor = GetComponent<CharacterMotor>();
    }

    protected override void OnDestroy()
    {
        if (SceneObject.Exists(freeCamera))
        {
            SceneObject.Destroy(freeCamera!);
        }
    }

    /// <summary>First person ↔ third person; the free view stays as it is.</summary>
    public void SwithView()
    {
        View = View switch
        {
            PlayerViewType.ThirdView => PlayerViewType.FirstVeiw,
            PlayerViewType.FirstVeiw => PlayerViewType.ThirdView,
            _ => View,
        };
    }

    /// <summary>Over the other shoulder.</summary>
    public void SwithViewSide()
    {
        if (SceneObject.Exists(FPSCamera))
        {
            FPSCamera!.ThirdViewInvert = -FPSCamera.ThirdViewInvert;
        }
    }

    /// <summary>Sets every part of <see cref="PlayerObjects"/> active = <paramref name="hide"/> (true shows them).</summary>
    public void hidePlayerObjects(bool hide)
    {
        foreach (var o in PlayerObjects)
        {
            if (SceneObject.Exists(o))
            {
                o.SetActive(hide);
            }
        }
    }

    /// <summary>Sets every direct child of <paramref name="trans"/> active = <paramref name="hide"/>.</summary>
    public void Hide(Transform trans, bool hide)
    {
        foreach (var child in trans.Children.ToArray())
        {
            child.sceneObject.SetActive(hide);
        }
    }

    protected override void OnLateUpdate()
    {
        if (IsLocal && !SceneObject.Exists(freeCamera) && FreeCamera is not null)
        {
            freeCamera = SceneObject.Clone(FreeCamera, transform.Position, transform.Rotation);
            if (freeCamera.GetComponent<OrbitCamera>() is { } orbit)
            {
                orbit.Target = sceneObject;
            }
        }

        if (SceneObject.Exists(freeCamera))
        {
            freeCamera!.SetActive(View == PlayerViewType.FreeView);
            if (FreeOrbit is { } orbit && View == PlayerViewType.FreeView)
            {
                orbit.distance = OrbitDistance;
            }
        }

        UpdateView();
        if (!SceneObject.Exists(FPSCamera))
        {
            return;
        }

        FPSCamera!.IsThirdView = View == PlayerViewType.ThirdView;
        FPSCamera.IsFreeView = View == PlayerViewType.FreeView;
        if (motor is not null && character is not null && character.MovementIndex < motor.MotorPreset.Length
            && motor.MotorPreset[character.MovementIndex] is { } shape)
        {
            var rig = FPSCamera.transform;
            rig.LocalPosition = placed
                ? Vector3.Lerp(rig.LocalPosition, shape.FPSCamOffset, MathUtil.Clamp01(Time.deltaTime * EyeHeightEase))
                : shape.FPSCamOffset;
            placed = true;
        }
    }

    private void UpdateView()
    {
        if (IsLocal)
        {
            if (SceneObject.Exists(FPSCamera))
            {
                if (!FPSCamera!.sceneObject.ActiveSelf)
                {
                    FPSCamera.sceneObject.SetActive(true);
                }

                if (SceneObject.Exists(FPSCamera.MainCamera) && !FPSCamera.MainCamera!.sceneObject.ActiveSelf)
                {
                    FPSCamera.MainCamera.sceneObject.SetActive(true);
                }
            }

            var scoping = SceneObject.Exists(FPSCamera) && FPSCamera!.zooming && FPSCamera.hideWhenScoping;
            var bodyShown = View switch
            {
                PlayerViewType.FreeView => true,
                PlayerViewType.ThirdView => !scoping,
                _ => false,
            };
            hidePlayerObjects(bodyShown);
            ShowArms(!bodyShown);
            return;
        }

        if (SceneObject.Exists(FPSCamera))
        {
            FPSCamera!.sceneObject.SetActive(false);
        }

        if (SceneObject.Exists(freeCamera))
        {
            freeCamera!.SetActive(false);
        }

        hidePlayerObjects(true);
        ShowArms(false);
    }

    private void ShowArms(bool show)
    {
        if (SceneObject.Exists(FirstPersonArms) && FirstPersonArms!.ActiveSelf != show)
        {
            FirstPersonArms.SetActive(show);
        }
    }
}
