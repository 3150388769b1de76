/*
 * Holds schemes of image and colour pairs and paints the chosen one; images a scheme doesn't list
 * keep their colour.
 */
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Progression;

/// <summary>Recolours the season chest dialog: scheme 0 is the ordinary look, scheme 1 the epic chest's.</summary>
public class LeaguesRewardDialogColorize : Behaviour
{
    [Serializable]
    public class ImageColor
    {
        public Image? img;
        public Color color;
    }

    [Serializable]
    public class ColorScheme
    {
        public List<ImageColor> images = new();
    }

    public List<ColorScheme> colorSchemes = new();

    public void SetColorScheme(int id)
    {
        // Math.Clamp throws when its maximum is below its minimum, as it would be for an empty
        // list.
        if (colorSchemes.Count == 0)
            return;
        // With two schemes, id 5 uses scheme 1 and id -1 uses scheme 0.
        ColorScheme scheme = colorSchemes[Math.Clamp(id, 0, colorSchemes.Count - 1)];
        foreach (ImageColor entry in scheme.images)
            if (entry.img != null)
                entry.img.Color = entry.color;
    }
}
