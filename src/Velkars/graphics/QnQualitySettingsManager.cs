using Velkars.Engine.Core;

namespace Velkars.Graphics;

/// <summary>The quality settings manager, a persistent scene service; it keeps the engine's level until the settings exist.</summary>
public class QnQualitySettingsManager : Behaviour, IQualitySettingsManager
{
}
