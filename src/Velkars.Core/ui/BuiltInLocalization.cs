namespace Velkars.UI;

/// <summary>The localisation service over the texts shipped with the game (content/localization/*.json).</summary>
public sealed class BuiltInLocalization : LocalizationData
{
    public BuiltInLocalization() : base(() => LocalizationTable.Shipped)
    {
    }
}
