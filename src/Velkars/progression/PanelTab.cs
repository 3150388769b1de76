using System.Globalization;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Menu;
using Velkars.UI;

namespace Velkars.Progression;

/// <summary>
/// A panel that can be switched between active (full strength, its depending objects shown) and inactive
/// (dimmed to <see cref="alphaInDisable"/>, its depending objects hidden); every switch is announced.
/// </summary>
public class PanelTab : Behaviour
{
    public CanvasGroup? canvasGroup;
    public float alphaInDisable = 0.5f;
    [NonSerialized] public float basicAlpha = 1f;
    public List<GameObject> dependingObjects = new();

    /// <summary>Raised with the new state after each switch.</summary>
    public event Action<bool> OnActiveChanged = _ => { };

    protected override void Awake()
    {
        canvasGroup ??= GetComponent<CanvasGroup>();
        if (canvasGroup != null)
            basicAlpha = canvasGroup.Alpha;
    }

    protected override void Start() => RefTests();

    public void RefTests() => HVTesting.AssertNull(this, canvasGroup);

    public bool IsActive { get; private set; } = true;

    public void SetPanelActive(bool isActive)
    {
        IsActive = isActive;
        if (canvasGroup != null)
            canvasGroup.Alpha = isActive ? basicAlpha : alphaInDisable;
        foreach (GameObject depending in dependingObjects)
        {
            if (depending != null && depending.IsAlive)
                depending.SetActiveFast(isActive);
        }
        Handlers.Raise(OnActiveChanged, isActive);
    }
}

/// <summary>A check box that only shows: a check mark, a label and a set of child objects switched together.</summary>
public class PassiveCheckBox : Behaviour
{
    public Image? checkedIco;
    public Text? labelText;
    public List<GameObject> childsContainer = new();

    public void SetVisible(bool isVisible)
    {
        foreach (GameObject child in childsContainer)
        {
            if (child != null && child.IsAlive)
                child.SetActiveFast(isVisible);
        }
    }

    public void SetActiveCheckedIco(bool isVisible) => checkedIco?.GameObject.SetActiveFast(isVisible);

    public void SetActiveText(bool isVisible) => labelText?.GameObject.SetActiveFast(isVisible);

    public void SetText(string text)
    {
        if (labelText != null)
            labelText.Value = text;
    }
}

/// <summary>An array of passive check boxes whose labels are filled from localisation keys when it is created.</summary>
public class PassiveCheckboxesController : Behaviour
{
    public const string NoBoxFormat = "{0} can't return passiveCheckBox by index {1}!";

    public PassiveCheckBox[] passiveCheckBoxes = Array.Empty<PassiveCheckBox>();
    public string[] preloadTextKeysFromLocalize = Array.Empty<string>();

    protected override void Awake() => GenerateTextKeysFromLocalizeForCheckBoxes();

    public void GenerateTextKeysFromLocalizeForCheckBoxes()
    {
        for (int i = 0; i < preloadTextKeysFromLocalize.Length && i < passiveCheckBoxes.Length; i++)
            passiveCheckBoxes[i]?.SetText(MenuTexts.Get(preloadTextKeysFromLocalize[i]));
    }

    public bool CheckIsIndexPossibleForCheckBoxesArray(int index) => index >= 0 && index < passiveCheckBoxes.Length;

    public PassiveCheckBox? GetPassiveCheckBoxByIndex(int index)
    {
        if (CheckIsIndexPossibleForCheckBoxesArray(index))
            return passiveCheckBoxes[index];
        Log.Error(string.Format(CultureInfo.InvariantCulture, NoBoxFormat, Name, index));
        return null;
    }
}
