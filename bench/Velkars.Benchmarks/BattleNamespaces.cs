// The namespaces the battle benchmark's source imports, declared here as well, so that the same source also
// builds against an older build of the game in which some of them did not exist yet (bench/battle-against.sh
// copies this file with it).
namespace Velkars.App { }

namespace Velkars.Common { }

namespace Velkars.Battle.Survival { }
