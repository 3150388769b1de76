/*
 * Names three price classes with fixed numbers, so reordering the members does not change stored
 * values; a field left unset reads as STANDART.
 */
using System.Globalization;
using System.Numerics;
using Velkars.Engine.Audio;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Engine.Rendering;
using Velkars.Engine.Scenes;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Engine.UI.Events;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.UI;

public enum ItemPriceType
{
    STANDART = 0,
    RARE = 1,
    LEGENDARY = 2,
}
