using System.Collections;
using Velkars.Engine.Core;
using Velkars.Engine.Physics;
using Velkars.Hud.Markers;
using Velkars.Shared.App;
using Velkars.UI.Widgets;
using Velkars.Vehicles;
using Velkars.Vehicles.Cameras;

namespace Velkars.Missions.RaviruVuve;

/// <summary>
/// One lesson of the helicopter training: started by the lesson queue (<see cref="MissionsControllerBase"/>), it
/// tests its own goal each frame and, once it holds, reports through <see cref="IsComplete"/> and
/// <see cref="onMissionFinish"/>. What the scene does around a lesson (hide or show controls, tick the task) is
/// bound to <see cref="onMissionStart"/> and <see cref="onMissionFinish"/>.
/// </summary>
public class MissionBase : Behaviour
{
    public const string StartSuffix = " mission start!";
    public const string CompleteSuffix = " mission complete!";
    public const string NoHelperMessage = "UI HELPER IS NULL! NOTHING TO DO.";

    /// <summary>The lesson's hint; may be none.</summary>
    public TransformScaler? uiHelper;
    /// <summary>The HUD groups the lesson switches with <see cref="SetActiveUsingUI"/>.</summary>
    public UIName[] uiElements = [];
    public bool IsComplete;
    [NonSerialized] public VehShip? player;
    [NonSerialized] public Rigidbody? playerRB;
    /// <summary>The localisation key of the lesson's task line.</summary>
    public string descriptionKey = "";
    /// <summary>What the lesson aims at (its meaning depends on the lesson).</summary>
    public Transform? target;
    [NonSerialized] public CameraTranslateCopter? cameraTranslateCopter;
    public bool IsActiveMission;

    [NonSerialized] protected UIRefHolder? refHolder;

    public event Action onMissionStart = delegate { };
    public event Action onMissionFinish = delegate { };

    /// <summary>The scene's HUD groups, taken from the root container when first needed.</summary>
    public UIRefHolder? RefHolder
    {
        get
        {
            if (!IsValid(refHolder))
                refHolder = ResolveQuietly<UIRefHolder>();
            return refHolder;
        }
    }

    protected override void Start() => StartHook();

    /// <summary>Takes the lesson's services from the root container.</summary>
    protected virtual void StartHook() => refHolder = ResolveQuietly<UIRefHolder>();

    /// <summary>A service of the root container, or none (quietly: a scene may lack it).</summary>
    public static T? ResolveQuietly<T>() where T : class =>
        ContainerHolder.Container.IsRegistred<T>() ? ContainerHolder.Container.Resolve<T>() : null;

    public virtual string Description => Localized(descriptionKey);

    /// <summary>Starts the lesson (nothing once it is complete): camera rig, the start line, the start event, active.</summary>
    public virtual void MissionStart()
    {
        if (IsComplete)
            return;
        cameraTranslateCopter = FindObjectOfType<CameraTranslateCopter>();
        Log.Info(Name + StartSuffix);
        Handlers.Raise(onMissionStart);
        IsActiveMission = true;
    }

    /// <summary>Completes the lesson; every call raises the finish event again.</summary>
    public virtual void MissionComplete()
    {
        Log.Info(Name + CompleteSuffix);
        Handlers.Raise(onMissionFinish);
        IsActiveMission = false;
        IsComplete = true;
    }

    public void InitializePlayer(VehShip? vehicle)
    {
        player = vehicle;
        playerRB = vehicle != null ? vehicle.GetComponent<Rigidbody>() : null;
    }

    public void ResetPlayerVelocity()
    {
        if (playerRB == null)
            return;
        playerRB.Velocity = System.Numerics.Vector3.Zero;
        playerRB.AngularVelocity = System.Numerics.Vector3.Zero;
    }

    public void SetActiveUiHelper(bool value)
    {
        if (uiHelper == null || !IsValid(uiHelper))
        {
            Log.Info(NoHelperMessage);
            return;
        }
        if (value)
            uiHelper.Show();
        else
            uiHelper.Hide();
    }

    public void SetActiveUsingUI(bool value)
    {
        var holder = RefHolder;
        if (holder == null)
        {
            Log.Warning(Name + ": no HUD groups to switch");
            return;
        }
        foreach (UIName name in uiElements)
            holder.SetActiveUIElement(name, value);
    }

    /// <summary>Makes the HUD mark of this lesson's target stand out (bound to the marker manager's new widgets).</summary>
    public void IncreaseMarkSizeOfTarget(bl_HudManager.HudWidget? widget)
    {
        if (widget?.info == null || target == null || !ReferenceEquals(widget.info.m_Target, target))
            return;
        if (widget.hud?._img is { } image)
        {
            image.Transform.LocalScale = new System.Numerics.Vector3(3, 3, 3);
            image.Transform.LocalPosition = new System.Numerics.Vector3(0, -40, 0);
        }
    }

    /// <summary>The text of a key in the player's language.</summary>
    public static string Localized(string key) => Velkars.Hud.Instruments.HudTexts.Localization.Get(key);

    /// <summary>Waits frame by frame for a scene object of type T.</summary>
    protected static IEnumerator WaitFor<T>(Action<T> found) where T : Component
    {
        T? item;
        while ((item = FindObjectOfType<T>()) == null)
            yield return null;
        found(item);
    }
}
