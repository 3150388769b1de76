using Velkars.Engine.Animation;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;

namespace Velkars.Common;

/// <summary>Holds one transform reference.</summary>
public class AttAcessor
{
    public Transform? m_t;
}
