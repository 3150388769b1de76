/*
 * Pairs two parallel arrays by position, key i labelling box i, once on Awake; later callers fetch
 * a box by index and must handle null.
 */
using System.Globalization;
using Velkars.Engine.Core;
using Velkars.Menu;

namespace Velkars.Progression;

/// <summary>An array of passive check boxes whose labels are filled from localisation keys when it is created.</summary>
public class PassiveCheckboxesController : Behaviour
{
    public const string NoBoxFormat = "{0} can't return passiveCheckBox by index {1}!";

    public PassiveCheckBox[] passiveCheckBoxes = Array.Empty<PassiveCheckBox>();
    public string[] preloadTextKeysFromLocalize = Array.Empty<string>();

    protected override void Awake() => GenerateTextKeysFromLocalizeForCheckBoxes();

    public void GenerateTextKeysFromLocalizeForCheckBoxes()
    {
        // The shorter array ends the loop: three keys and two boxes fill boxes 0 and 1. An empty
        // box slot is skipped without looking up its text.
        for (int i = 0; i < preloadTextKeysFromLocalize.Length && i < passiveCheckBoxes.Length; i++)
            passiveCheckBoxes[i]?.SetText(MenuTexts.Get(preloadTextKeysFromLocalize[i]));
    }

    public bool CheckIsIndexPossibleForCheckBoxesArray(int index) => index >= 0 && index < passiveCheckBoxes.Length;

    public PassiveCheckBox? GetPassiveCheckBoxByIndex(int index)
    {
        // An empty slot within range also returns null, but without the log entry.
        if (CheckIsIndexPossibleForCheckBoxesArray(index))
            return passiveCheckBoxes[index];
        Log.Error(string.Format(CultureInfo.InvariantCulture, NoBoxFormat, Name, index));
        return null;
    }
}
