using System.Globalization;
using System.Text;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.UI;
using Velkars.Vehicles;

namespace Velkars.Debug.Tools;

/// <summary>A sprite given to every image whose object is named <see cref="ChildName"/>.</summary>
[Serializable]
public class ReplacedSpriteItem
{
    public string ChildName = "";
    public Sprite? Sprite;
}

/// <summary>A colour given to every active image whose object is named <see cref="ChildName"/>.</summary>
[Serializable]
public class ColorChangeItems
{
    public string ChildName = "";
    public Color neededColor = Color.White;
}

/// <summary>
/// Batch changes for the images, texts and buttons under <see cref="Parent"/>, run by hand while screens are
/// built: alphas, sprites and colours by object name, one font for every text, upper-case button texts with or
/// without the capitals component, and a list of the camouflage textures of some templates. An operation without
/// its parent logs the missing reference and changes nothing.
/// </summary>
public class ChildObjectChangerEDITOR : Behaviour
{
    public GameObject? Parent;
    public float neededAlphaForChildrenImages = 1f;
    public float neededAlphaForCustomImageName = 0.5f;
    public string? customImagesName;
    public Font? neededFont;
    public List<ReplacedSpriteItem> namesOfChildToChangeSprites = new();
    public List<ColorChangeItems> colorChangeItems = new();
    public GameObject?[] templatesToScan = [];

    private Image[] Images(bool includeInactive)
    {
        if (Parent == null)
        {
            HVTesting.AssertNull(Name, Parent, nameof(Parent));
            return [];
        }
        return Parent.GetComponentsInChildren<Image>(includeInactive);
    }

    /// <summary>Every image under the parent (inactive too) named <see cref="customImagesName"/> keeps its colour and takes the second alpha.</summary>
    public void SetAlphaForCustmChildImagesByName()
    {
        foreach (var image in Images(includeInactive: true))
            if (image.Name == customImagesName)
                image.Color = image.Color.WithAlpha(neededAlphaForCustomImageName);
    }

    /// <summary>Every image under the parent (inactive too) takes <see cref="neededAlphaForChildrenImages"/>.</summary>
    public void SetAlphaInChildImages()
    {
        foreach (var image in Images(includeInactive: true))
            image.Color = image.Color.WithAlpha(neededAlphaForChildrenImages);
    }

    /// <summary>Every active text of the loaded scenes takes <see cref="neededFont"/>.</summary>
    public void SetAllFontForEachTextOnScene()
    {
        foreach (var text in FindObjectsOfType<Text>())
            text.Font = neededFont;
    }

    /// <summary>For each replacement in order, every image under the parent (inactive too) of that name takes its sprite.</summary>
    public void ChangeAllSpritesInChildObjectsByName()
    {
        var images = Images(includeInactive: true);
        foreach (var item in namesOfChildToChangeSprites)
            foreach (var image in images)
                if (image.Name == item.ChildName)
                    image.Sprite = item.Sprite;
    }

    /// <summary>For each colour item in order, every active image under the parent of that name takes its colour.</summary>
    public void ChangeAllImageColor()
    {
        var images = Images(includeInactive: false);
        foreach (var item in colorChangeItems)
            foreach (var image in images)
                if (image.Name == item.ChildName)
                    image.Color = item.neededColor;
    }

    /// <summary>
    /// Logs, as one line, "Camo N texture name: NAME \n" for each template that carries a camouflage item with a
    /// texture (N counting from 0), and returns the text.
    /// </summary>
    public string PrintAllNamesOfCamouflage()
    {
        var text = new StringBuilder();
        int count = 0;
        foreach (GameObject? template in templatesToScan)
        {
            if (template?.GetComponent<ItemShipCamouflage>()?.Camouflage.Texture is not { } texture)
                continue;
            text.Append(string.Format(CultureInfo.InvariantCulture, "Camo {0} texture name: {1} \n", count, texture.Name));
            count++;
        }
        Log.Info(text.ToString());
        return text.ToString();
    }

    /// <summary>Each button's text under the parent (inactive buttons too) is upper-cased and gets the capitals component.</summary>
    public void SetAllButtonsTextWithUpperCase()
    {
        foreach (var text in ButtonTexts())
        {
            text.Value = Upper(text.Value);
            if (text.GetComponent<UITextCaps>() == null)
                text.GameObject.AddComponent<UITextCaps>().text = text;
        }
    }

    /// <summary>Each button's text under the parent is upper-cased and loses its capitals component at once.</summary>
    public void RemoveUITextCapsFromButtons()
    {
        foreach (var text in ButtonTexts())
        {
            text.Value = Upper(text.Value);
            if (text.GetComponent<UITextCaps>() is { } caps)
                DestroyImmediate(caps);
        }
    }

    private static string Upper(string value) => value.ToUpper(CultureInfo.CurrentCulture);

    /// <summary>For each button under the parent (inactive too), the first text below it whose own object is switched on.</summary>
    private IEnumerable<Text> ButtonTexts()
    {
        if (Parent == null)
        {
            HVTesting.AssertNull(Name, Parent, nameof(Parent));
            yield break;
        }
        foreach (var button in Parent.GetComponentsInChildren<Button>(includeInactive: true))
            if (button.GetComponentsInChildren<Text>(includeInactive: true).FirstOrDefault(t => t.GameObject.ActiveSelf) is { } text)
                yield return text;
    }
}
