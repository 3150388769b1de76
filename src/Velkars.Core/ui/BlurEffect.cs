using Velkars.Engine.UI;

namespace Velkars.UI;

/// <summary>
/// The blur behind dialogs: a size and a number of passes. It is a graphic on the background itself, so it blurs
/// the 3-D view and every screen drawn before the background; it draws nothing while its size is 0.
/// </summary>
public class BlurEffect : BackdropBlur
{
}
