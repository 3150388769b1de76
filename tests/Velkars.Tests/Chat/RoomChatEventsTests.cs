using Velkars.Battle;
using Velkars.Chat.Room;
using Velkars.Content.Levels;
using Velkars.Engine.Core;
using Velkars.Engine.Scenes;
using Velkars.Engine.UI;
using Velkars.Hud;
using Velkars.Tests.Battle;
using Xunit;

namespace Velkars.Tests.Chat;

/// <summary>A battle level's room chat tells the battle canvas when its line opens and closes.</summary>
public class RoomChatEventsTests : BattleWorld
{
    [Fact]
    public void The_battle_canvas_dims_while_the_chat_line_is_open()
    {
        Velkars.App.BootScenes.Register();
        LevelContent.Register();
        EnterRoom(RoundType.KR_DEATHMATCH);
        Assert.True(SceneManager.LoadScene(LevelContent.BattleLevels[0].Name));
        Host.Frames(2);
        var chat = EngineObject.FindObjectOfType<UIChatbox>()!;
        Assert.NotNull(chat.GetComponent<UIChatEventReciver>());
        var dimmer = EngineObject.FindObjectOfType<HudChatDimmer>()!;
        Assert.Equal(Velkars.Battle.Session.BattleScene.HudCanvasName, dimmer.GameObject.Name);
        Assert.False(dimmer.Dimmed);

        chat.Open();
        Assert.True(dimmer.Dimmed);
        Assert.Equal(dimmer.DimmedAlpha, dimmer.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Same(dimmer.GameObject, chat.GetComponent<UIChatEventReciver>()!.Reciver);
        chat.Close();
        Assert.False(dimmer.Dimmed);
        Assert.Equal(1f, dimmer.GetComponent<CanvasGroup>()!.Alpha);
    }
}
