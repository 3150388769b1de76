using Velkars.UI;
using Velkars.Engine.Core;
using Velkars.UI.Widgets;

namespace Velkars.Battle.Session;

/// <summary>
/// Shows one set of objects while the room client is connected (<see cref="DependingObjectControllerBase.dependingObjects"/>)
/// and the other (<see cref="dependingObjectsOffline"/>) while it is not; <see cref="UIDependingSetActivator.isInversed"/>
/// swaps the two. Offline mode counts as connected.
/// </summary>
public class UISetActivatorByOnline : UIDependingSetActivator
{
    public GameObject?[] dependingObjectsOffline = [];


    public static bool IsOnline => RoomConnection.Client.IsConnected;

    protected override void Update() => SetActiveDependingObjects(!isInversed);

    public override void SetActiveDependingObjects(bool isActive)
    {
        bool shown = IsOnline ? isActive : !isActive;
        foreach (GameObject? go in dependingObjects)
            go.SetActiveFast(shown);
        foreach (GameObject? go in dependingObjectsOffline)
            go.SetActiveFast(!shown);
    }
}
