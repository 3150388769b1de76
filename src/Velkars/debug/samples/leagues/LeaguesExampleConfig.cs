using Velkars.Shared.App.Config;

namespace Velkars.Debug.Samples.Leagues;

/// <summary>The leagues sample's configuration: the client configuration with its defaults and nothing of its own.</summary>
public class LeaguesExampleConfig : Config
{
}
