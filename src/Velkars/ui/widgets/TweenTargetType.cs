/*
 * Tells two kinds of target apart by fixed numbers; a field left unset reads as Image.
 */
using System.Numerics;
using Velkars.Common;
using Velkars.Engine.Animation;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Engine.UI.Events;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.UI.Widgets;

public enum TweenTargetType
{
    Image = 0,
    Text = 1,
}
