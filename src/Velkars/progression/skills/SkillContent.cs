/*
 * Holds the list of skills and turns each row into a template that can build the skill's game
 * object. SkillSystem.Awake calls Register and then LoadSkills, which finds the templates by the
 * same SKILL_PATH prefix, so registration has to come first. A factory adds the skill's component
 * through the row's Add delegate, fills the SkillBase fields and takes the icon from SkillIcons.
 */
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;

namespace Velkars.Progression.Skills;

/// <summary>
/// The skill templates under "SkillList/": one per kind, in the order of the tree's rows. The text key of a skill's
/// name is its id, that of its description the id + "_desc". Nothing applies the values yet.
/// </summary>
public static class SkillContent
{
    /// <summary>
    /// Add returns the new component as SkillBase, so Register can fill the shared fields without
    /// knowing the concrete type. Cost becomes _cost, the points the skill screen takes for one
    /// step; rows that leave it out cost 1.
    /// </summary>
    public readonly record struct Entry(string Id, Func<GameObject, SkillBase> Add, SkillIcons.Motif Motif, Color32 Colour, int Cost = 1);

    public static readonly Entry[] Skills =
    [
        // Economy
        new("skill_hangar_discount", go => go.AddComponent<SkillAircraftCost>(), SkillIcons.Motif.Coin, new(240, 200, 80, 255)),
        new("skill_war_chest", go => go.AddComponent<SkillGoldOnStartMissin>(), SkillIcons.Motif.Coin, new(255, 170, 60, 255)),
        new("skill_hangar_rent", go => go.AddComponent<SkillGoldGenerator>(), SkillIcons.Motif.Coin, new(250, 225, 140, 255)),
        new("skill_fuel_tanks", go => go.AddComponent<SkillOilMax>(), SkillIcons.Motif.Drop, new(110, 190, 240, 255)),
        new("skill_fuel_reserve", go => go.AddComponent<SkillOilOnStartMissin>(), SkillIcons.Motif.Drop, new(80, 150, 230, 255), 2),
        // Pilot
        new("skill_quick_learner", go => go.AddComponent<SkillGainPlayerExpirience>(), SkillIcons.Motif.Chevron, new(120, 220, 140, 255)),
        new("skill_test_pilot", go => go.AddComponent<SkillTest>(), SkillIcons.Motif.Chevron, new(170, 230, 110, 255)),
        new("skill_vengeance", go => go.AddComponent<SkillFirepowerAfterDeath>(), SkillIcons.Motif.Bolt, new(235, 110, 90, 255), 2),
        new("skill_weak_spot", go => go.AddComponent<SkillRedCritical>(), SkillIcons.Motif.Cross, new(240, 80, 80, 255), 2),
        new("skill_dazzler", go => go.AddComponent<SkillLaserStun>(), SkillIcons.Motif.Bolt, new(190, 130, 235, 255), 2),
        new("skill_quick_reload", go => go.AddComponent<SkillMissileReplace>(), SkillIcons.Motif.Bolt, new(250, 150, 90, 255)),
        // Ground crews
        new("skill_flak_drill", go => go.AddComponent<SkillGainTowerExpirience>(), SkillIcons.Motif.Star, new(90, 220, 225, 255)),
        new("skill_flak_calibration", go => go.AddComponent<SkillGainTowerFirepower>(), SkillIcons.Motif.Star, new(235, 120, 120, 255)),
        new("skill_flak_bounty", go => go.AddComponent<SkillGainTowerGold>(), SkillIcons.Motif.Star, new(240, 200, 80, 255)),
        new("skill_ground_school", go => go.AddComponent<SkillTowerExpirienceGenerator>(), SkillIcons.Motif.Star, new(150, 210, 255, 255)),
    ];

    public static void Register()
    {
        foreach (var entry in Skills)
        {
            string path = SkillSystem.SKILL_PATH + entry.Id;
            // A path that is already known is skipped, so Register can run again, as when another
            // SkillSystem wakes, without registering a skill twice.
            if (Templates.IsRegistered(path))
                continue;
            var e = entry;
            // The object and its icon are made when the factory is called, not by this loop.
            Templates.Register(path, () =>
            {
                var go = new GameObject(e.Id);
                SkillBase skill = e.Add(go);
                skill._id = e.Id;
                skill._description = e.Id + "_desc";
                skill._cost = e.Cost;
                // The sprite is kept under the id, so building the same skill again reuses it.
                skill._icon = SkillIcons.Get(e.Id, e.Motif, e.Colour);
                return go;
            });
        }
    }
}
