using Velkars.Engine.Core;

namespace Velkars.Chat.Room;

/// <summary>A marker component of chat screens; it does nothing.</summary>
public class Qjd_UIChat : Behaviour
{
}
