using Velkars.Engine.UI;

namespace Velkars.Hud.Markers;

/// <summary>One kind of world marker: its distance bands, each with its picture and fading.</summary>
public class UIMark
{
    public List<MarkLod> MarkList = new();

    /// <summary>The first band (in list order) holding <paramref name="distance"/> metres, bounds included; none outside them all.</summary>
    public MarkLod? BandFor(int distance)
    {
        foreach (var band in MarkList)
            if (band != null && band.DistanceMin <= distance && distance <= band.DistanceMax)
                return band;
        return null;
    }

    /// <summary>A marker kind with the given bands.</summary>
    public static UIMark Of(params MarkLod[] bands) => new() { MarkList = bands.ToList() };

    /// <summary>One distance band of a marker kind.</summary>
    public class MarkLod
    {
        public Sprite? sprite;
        public int DistanceMin;
        public int DistanceMax;
        /// <summary>Fade out as the player comes close within the band.</summary>
        public bool AlphaDistance;
        public float AlphaError = 0.25f;

        /// <summary>
        /// The marker's opacity at <paramref name="distance"/> metres: 1 without fading; with fading the ratio to
        /// the band's far edge, clear in the nearest <see cref="AlphaError"/> of it and opaque in the farthest.
        /// </summary>
        public float AlphaFor(int distance)
        {
            if (!AlphaDistance || DistanceMax <= 0)
                return 1f;
            float r = distance / (float)DistanceMax;
            float a = r < AlphaError ? 0 : r;
            return a > 1 - AlphaError ? 1 : a;
        }
    }
}
