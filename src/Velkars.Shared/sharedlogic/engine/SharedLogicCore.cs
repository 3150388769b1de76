using Velkars.Shared.Records;
using Velkars.Shared.SharedLogic.Design;

namespace Velkars.Shared.SharedLogic.Engine;

/// <summary>
/// The game's engine: the command engine over the game's <see cref="Definitions"/>. Commands reach the
/// module method named by their record type (<c>Module_Method</c>, see <see cref="SharedLogicCommands"/>).
/// </summary>
public class SharedLogicCore : SharedLogicDefault<Definitions>
{
    public SharedLogicCore(UserProfile state, Definitions defs) : base(state, defs) { }

    public SharedLogicCore(UserProfile state, Definitions defs, ISerializer serializer) : base(state, defs, serializer) { }
}
