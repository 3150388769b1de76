using Velkars.Shared.App;

namespace Velkars.App;

/// <summary>
/// Creates the early scene services by filling its dependency fields from the root container (a scene
/// singleton is made by its first resolution). Each service joins the fields here as it is written: the command
/// processor's event handler, the quality settings manager, the game clock, the in-game event controller, the
/// purchaser, the mode timer, the player name and the leagues controller.
/// </summary>
public sealed class TaskInitScene : Task
{
    public override void Run()
    {
        ContainerHolder.Container.BuildUp(this);
        Complete();
    }
}
