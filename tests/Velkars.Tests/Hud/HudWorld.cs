using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Engine.UI;
using Velkars.Hud;
using Velkars.Tests.App;
using Velkars.UI;

namespace Velkars.Tests.Hud;

/// <summary>A client world with the screen manager, the layout editor, the competition clock and the shipped texts.</summary>
public abstract class HudWorld : ClientWorld
{
    private readonly IScreenBackend _previousScreen = Screen.Backend;

    protected HudWorld(int width = 1920, int height = 1080) : base(0.02f)
    {
        Screen.Backend = new HeadlessScreen(width, height);
        BattleUiSpawner.EnsureServices(Root);
    }

    public override void Dispose()
    {
        base.Dispose();
        Screen.Backend = _previousScreen;
    }

    protected AdjustableWidgetsContainer Layout => Root.Resolve<AdjustableWidgetsContainer>()!;
    protected Gui Gui => Root.Resolve<Gui>()!;

    /// <summary>A canvas scaled from 1920 × 1080 (matching the height) with one movable widget at <paramref name="at"/>.</summary>
    protected static RectTransform MakeWidget(string name, Vector2 at)
    {
        var canvas = ScreenParts.MakeCanvas("Canvas", 0);
        var rt = RectTransform.Create(name, canvas.Transform, at, new Vector2(100, 100));
        rt.GameObject.AddComponent<Image>();
        rt.GameObject.AddComponent<AdjustableWidget>();
        return rt;
    }

    /// <summary>Opens the battle canvas as a battle scene does and runs its first frame.</summary>
    protected BattleUi OpenBattleCanvas()
    {
        new GameObject("BattleUiSpawner").AddComponent<BattleUiSpawner>();
        Host.Frames(1);
        Assert.NotNull(BattleUiSpawner.BattleUi);
        return BattleUiSpawner.BattleUi!;
    }
}
