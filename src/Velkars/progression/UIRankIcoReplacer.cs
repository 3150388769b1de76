using Velkars.Engine.Core;
using Velkars.Engine.UI;

namespace Velkars.Progression;

/// <summary>Anything that names a level whose rank icon a widget shows.</summary>
public interface IRankProvider
{
    int GetRank();
}

/// <summary>Keeps an image showing the rank icon of the level its provider names (the provider on its own object by default).</summary>
public class UIRankIcoReplacer : Behaviour
{
    public Image? iconToReplace;

    public IRankProvider? RankProvider { get; set; }

    protected override void Awake()
    {
        RankProvider ??= GameObject.GetComponents<Component>().OfType<IRankProvider>().FirstOrDefault();
        iconToReplace ??= GetComponent<Image>();
    }

    protected override void LateUpdate()
    {
        if (iconToReplace == null || RankProvider == null || KR_PlayerInfo.instance is not { } info)
            return;
        Sprite? icon = info.GetRankIconSprite(RankProvider.GetRank());
        if (!ReferenceEquals(iconToReplace.Sprite, icon))
            iconToReplace.Sprite = icon;
        // A rank without an insignia shows none rather than a blank white square.
        if (iconToReplace.Enabled != (icon != null))
            iconToReplace.Enabled = icon != null;
    }
}
