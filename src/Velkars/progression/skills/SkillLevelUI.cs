/*
 * Paints a row of marks to show a level: setting Level stores it and repaints the whole row.
 */
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Progression.Skills;

/// <summary>A skill's level marks: black, the first <see cref="Level"/> of them green.</summary>
public class SkillLevelUI : Behaviour
{
    public static readonly Color Reached = new(0.3f, 0.85f, 0.35f);
    public static readonly Color Open = Color.Black;

    /// <summary>
    /// Marks added after Level was set keep their colour until OnLevelSeted runs again.
    /// </summary>
    public readonly List<Image> Rects = new();
    private int _level;

    public int Level
    {
        get => _level;
        set
        {
            _level = value;
            OnLevelSeted();
        }
    }

    public void OnLevelSeted()
    {
        HideAllLevels();
        // The smaller count wins: level 7 with five marks colours five, and level 0 none.
        for (int i = 0; i < Math.Min(_level, Rects.Count); i++)
            Rects[i].Color = Reached;
    }

    public void HideAllLevels()
    {
        foreach (var mark in Rects)
            mark.Color = Open;
    }
}
