using Velkars.Engine.Core;

namespace Velkars.Common;

/// <summary>Holds one transform reference.</summary>
public class AttAcessor
{
    public Transform? m_t;
}
